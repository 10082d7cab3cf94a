namespace Aerocab.Kits;

/// <summary>Icon of a minimap marker.</summary>
public enum MarkerShape
{
    Disc,
    Square,
    Arrow,
}
