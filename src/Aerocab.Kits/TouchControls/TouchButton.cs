using Aerocab.Engine;

namespace Aerocab.Kits;

/// <summary>
/// A hold-down on-screen button on a UI element: held while the mouse's left button or any
/// touch presses inside its rectangle. Sliding a finger onto it counts too, as on a phone.
/// </summary>
public sealed class TouchButton : Behaviour
{
    public OnScreenControl Control;

    /// <summary>Tint while held, over the image's own colour.</summary>
    public float PressedDarken = 0.7f;

    [NonSerialized] private bool held;
    [NonSerialized] private Image? image;
    [NonSerialized] private Color baseColor;

    public bool IsHeld => held && IsActiveAndEnabled;

    protected override void OnEnable()
    {
        OnScreenInput.Add(this);
        image = GetComponent<Image>();
        if (image != null) baseColor = image.Color;
    }

    protected override void OnDisable()
    {
        held = false;
        if (image != null) image.Color = baseColor;
        OnScreenInput.Remove(this);
    }

    protected override void OnDestroy() => OnScreenInput.Remove(this);

    protected override void Update()
    {
        bool now = false;
        // Nothing presses it unless the mouse button is down or a finger is on the screen.
        var rt = Input.GetMouseButton(0) || Input.TouchCount > 0 ? GetComponent<RectTransform>() : null;
        if (rt != null && CanvasGroup.IsInteractableAt(Transform))
        {
            Rect r = rt.ScreenRect;
            if (Input.GetMouseButton(0) && r.Contains(Input.MousePosition)) now = true;
            for (int i = 0; i < Input.TouchCount && !now; i++)
            {
                var t = Input.GetTouch(i);
                if (t.Phase != TouchPhase.Ended && t.Phase != TouchPhase.Canceled && r.Contains(t.Position)) now = true;
            }
        }
        if (now != held && image != null) image.Color = now ? baseColor * new Color(PressedDarken, PressedDarken, PressedDarken) : baseColor;
        held = now;
    }
}
