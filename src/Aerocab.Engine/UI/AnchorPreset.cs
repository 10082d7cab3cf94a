namespace Aerocab.Engine;

/// <summary>Where a rectangle hangs in its parent; the Stretch presets follow the parent's edges.</summary>
public enum AnchorPreset
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
    StretchTop,
    StretchBottom,
    StretchLeft,
    StretchRight,
    StretchHorizontal,
    StretchVertical,
    Stretch,
}
