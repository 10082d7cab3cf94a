namespace Aerocab.Engine;

/// <summary>
/// A value that each engine context holds for itself, like a thread-local one per engine: a
/// static of the game that belongs to one run (a scene's singleton, a service facade, a
/// first-run flag) keeps its call shape and resets with the context. A context that never set
/// it reads the initial value.
/// </summary>
public sealed class ContextLocal<T>
{
    private readonly Func<T> initial;

    public ContextLocal(Func<T> initial) => this.initial = initial;

    public ContextLocal() : this(static () => default!)
    {
    }

    /// <summary>The current context's value.</summary>
    public T Value
    {
        get => EngineContext.Current.Holder(this).Value;
        set => EngineContext.Current.Holder(this).Value = value;
    }

    internal Holder NewHolder() => new() { Value = initial() };

    internal sealed class Holder
    {
        public T Value = default!;
    }
}
