namespace Aerocab.Engine;

/// <summary>Fades, locks or makes click-through a whole UI subtree at once (dialogs, overlays).</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;

    /// <summary>When false, buttons below this group take no clicks (they still block).</summary>
    public bool Interactable = true;

    /// <summary>When false, nothing below this group catches the pointer.</summary>
    public bool BlocksRaycasts = true;

    internal static float AlphaAt(Transform t)
    {
        float a = 1f;
        for (Transform? x = t; x != null; x = x.Parent)
        {
            var g = x.GameObject.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled) a *= MathUtil.Clamp01(g.Alpha);
        }
        return a;
    }

    /// <summary>Whether no enabled group at or above <paramref name="t"/> locks it.</summary>
    public static bool IsInteractableAt(Transform t) => InteractableAt(t);

    internal static bool InteractableAt(Transform t)
    {
        for (Transform? x = t; x != null; x = x.Parent)
        {
            var g = x.GameObject.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled && !g.Interactable) return false;
        }
        return true;
    }
}
