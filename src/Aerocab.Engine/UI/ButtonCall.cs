namespace Aerocab.Engine;

/// <summary>A click binding made in the scene: an operation of a component, called by name with no argument or one integer.</summary>
[Serializable]
public sealed class ButtonCall
{
    public Component? Target;
    public string Method = "";
    public bool HasArgument;
    public int Argument;
}
