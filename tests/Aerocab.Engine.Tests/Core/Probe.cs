namespace Aerocab.Engine.Tests.Core;

/// <summary>Records its lifecycle calls into a shared journal.</summary>
public class Probe : Behaviour
{
    private static readonly ContextLocal<List<string>> journal = new(static () => new List<string>());

    /// <summary>The journal of this test's engine (tests side by side keep their own).</summary>
    public static List<string> Journal => journal.Value;
    public string Label = "";
    public int Updates;

    protected internal override void Awake() => Journal.Add(Label + ".Awake");
    protected internal override void OnEnable() => Journal.Add(Label + ".OnEnable");
    protected internal override void Start() => Journal.Add(Label + ".Start");
    protected internal override void Update()
    {
        Updates++;
        Journal.Add(Label + ".Update");
    }
    protected internal override void OnDisable() => Journal.Add(Label + ".OnDisable");
    protected internal override void OnDestroy() => Journal.Add(Label + ".OnDestroy");
}

[ExecutionOrder(-10)]
public class EarlyProbe : Probe
{
}

[ExecutionOrder(10)]
public class LateProbe : Probe
{
}
