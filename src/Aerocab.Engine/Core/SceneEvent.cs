namespace Aerocab.Engine;

/// <summary>A notification whose calls are wired in the scene; firing it makes each call in order.</summary>
public sealed class SceneEvent
{
    private readonly List<Action> calls = new();

    public int Count => calls.Count;

    public void AddListener(Action call) => calls.Add(call);

    public void RemoveAllListeners() => calls.Clear();

    public void Invoke()
    {
        for (int i = 0; i < calls.Count; i++)
        {
            try { calls[i](); }
            catch (Exception e) { Faults.Report("a scene notification's call", e); }
        }
    }
}

/// <summary>A scene-wired notification with one argument.</summary>
public sealed class SceneEvent<T>
{
    private readonly List<Action<T>> calls = new();

    public int Count => calls.Count;

    public void AddListener(Action<T> call) => calls.Add(call);

    public void RemoveAllListeners() => calls.Clear();

    public void Invoke(T arg)
    {
        for (int i = 0; i < calls.Count; i++)
        {
            try { calls[i](arg); }
            catch (Exception e) { Faults.Report("a scene notification's call", e); }
        }
    }
}
