namespace Aerocab.Engine;

public enum ImageType
{
    /// <summary>The whole rectangle.</summary>
    Simple,

    /// <summary>Only <see cref="Image.FillAmount"/> of it, by <see cref="Image.FillMethod"/>.</summary>
    Filled,
}
