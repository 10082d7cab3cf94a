using System.Reflection;

namespace Aerocab.Engine;

/// <summary>
/// A clickable element: press and release over it with the mouse (or a touch) to click. A click
/// fires the calls bound in the scene (<see cref="AddCall(Component, string)"/>, by operation
/// name) and then <see cref="OnClick"/>'s listeners. A button that is not <see cref="Interactable"/>
/// shows its disabled look, still blocks what lies below it, and ignores clicks.
/// </summary>
public sealed class Button : Component
{
    public bool Interactable = true;

    /// <summary>The graphic that shows the button's state (its own image by default).</summary>
    public Graphic? TargetGraphic;

    public ColorBlock Colors = new();

    /// <summary>Calls bound in the scene, made in order on each click.</summary>
    public List<ButtonCall> Calls = new();

    /// <summary>Listeners added in code; fired after the bound calls.</summary>
    public SceneEvent OnClick { get; } = new();

    [NonSerialized] internal bool pressed;
    [NonSerialized] internal bool hovered;

    private static readonly Dictionary<(Type, string, bool), MethodInfo?> MethodCache = new();

    /// <summary>Held down with the pointer over it.</summary>
    public bool IsPressed => pressed;

    public bool IsHovered => hovered;

    /// <summary>Interactable and not locked by a canvas group above it.</summary>
    public bool IsInteractable => Interactable && CanvasGroup.InteractableAt(Transform);

    /// <summary>Binds a public operation of <paramref name="target"/> with no argument.</summary>
    public Button AddCall(Component target, string method)
    {
        Calls.Add(new ButtonCall { Target = target, Method = method });
        return this;
    }

    /// <summary>Binds a public operation of <paramref name="target"/> that takes one integer.</summary>
    public Button AddCall(Component target, string method, int argument)
    {
        Calls.Add(new ButtonCall { Target = target, Method = method, HasArgument = true, Argument = argument });
        return this;
    }

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Image>();
    }

    /// <summary>Clicks the button as the player would (nothing happens while it is not interactable or inactive).</summary>
    public void Click()
    {
        if (!IsActiveAndEnabled || !IsInteractable) return;
        foreach (var call in Calls.ToArray()) Fire(call);
        OnClick.Invoke();
    }

    private void Fire(ButtonCall call)
    {
        if (call.Target == null || call.Target.IsDestroyed)
        {
            Log.Error($"Button \"{Name}\": the bound call {call.Method} has no target");
            return;
        }
        var type = call.Target.GetType();
        MethodInfo? m;
        lock (MethodCache)
        {
            if (!MethodCache.TryGetValue((type, call.Method, call.HasArgument), out m))
            {
                m = type.GetMethod(call.Method, BindingFlags.Instance | BindingFlags.Public, null,
                    call.HasArgument ? new[] { typeof(int) } : Type.EmptyTypes, null);
                MethodCache[(type, call.Method, call.HasArgument)] = m;
            }
        }
        if (m == null)
        {
            Log.Error($"Button \"{Name}\": {type.Name} has no public operation {call.Method}({(call.HasArgument ? "int" : "")})");
            return;
        }
        try
        {
            m.Invoke(call.Target, call.HasArgument ? new object[] { call.Argument } : null);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            Faults.Report(call.Target, $"button \"{Name}\" call {call.Method}", e.InnerException);
        }
    }

    /// <summary>The tint for the current state.</summary>
    internal Color StateTint =>
        !IsInteractable ? Colors.Disabled : pressed ? Colors.Pressed : hovered ? Colors.Highlighted : Colors.Normal;

    protected internal override void OnEnable() => UISystem.Of(GameObject.Scene!).Add(this);

    protected internal override void OnDisable()
    {
        pressed = hovered = false;
        if (TargetGraphic != null) TargetGraphic.tint = Color.White;
        GameObject.Scene?.TryGetSystem<UISystem>()?.Remove(this);
    }
}
