/*
 * Records what the game's event buses raise, as text lines in one shared list. Attach hooks a
 * handler, compiled at run time, onto the void delegate fields of the four bus singletons; each
 * handler calls Add, which formats the arguments and appends a line. Tests then query the list by
 * event name.
 */
using System.Linq.Expressions;
using System.Reflection;
using Aerocab.Engine;
using Aerocab.Game.Core;

namespace Aerocab.Game.Tests.Gameplay;

/// <summary>
/// Listens to every event of the four buses and writes "Event(args)" lines, so a test can
/// check what a component raised and in which order. The customer-type query is left alone.
/// </summary>
public sealed class BusRecorder
{
    public readonly List<string> Events = new();

    public static BusRecorder Attach(params string[] skip)
    {
        var r = new BusRecorder();
        r.Listen(GameDelegates.Instance, skip);
        r.Listen(LevelDelegates.Instance, skip);
        r.Listen(VehicleDelegates.Instance, skip);
        r.Listen(SoundDelegate.Instance, skip);
        return r;
    }

    public void Clear() => Events.Clear();

    /// <summary>The events without those named (the test's own raises, which record after their handlers' raises).</summary>
    public string[] Except(params string[] names) =>
        Events.Where(e => !names.Any(n => e == n || e.StartsWith(n + "(", StringComparison.Ordinal))).ToArray();

    /// <summary>
    /// The opening bracket in the prefix keeps a name from also counting longer names that begin
    /// with it.
    /// </summary>
    public int Count(string name) => Events.Count(e => e == name || e.StartsWith(name + "(", StringComparison.Ordinal));

    public bool Has(string name) => Count(name) > 0;

    private void Add(string name, object?[] args)
    {
        Events.Add(args.Length == 0 ? name : $"{name}({string.Join(",", args.Select(Show))})");
    }

    private static string Show(object? a) => a switch
    {
        GameObject go => go.Name,
        bool b => b ? "true" : "false",
        float f => f.ToString(System.Globalization.CultureInfo.InvariantCulture),
        null => "null",
        _ => a.ToString()!,
    };

    private void Listen(object bus, string[] skip)
    {
        var add = typeof(BusRecorder).GetMethod(nameof(Add), BindingFlags.NonPublic | BindingFlags.Instance)!;
        foreach (var field in bus.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!typeof(Delegate).IsAssignableFrom(field.FieldType) || skip.Contains(field.Name)) continue;
            var invoke = field.FieldType.GetMethod("Invoke")!;
            // A multicast delegate returns its last handler's result, so a recorder on a query
            // would replace the game's answer.
            if (invoke.ReturnType != typeof(void)) continue;
            var ps = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
            // Convert boxes value types such as bool, which an object array initialiser does not
            // accept unconverted.
            var args = Expression.NewArrayInit(typeof(object), ps.Select(p => Expression.Convert(p, typeof(object))));
            var body = Expression.Call(Expression.Constant(this), add, Expression.Constant(field.Name), args);
            var handler = Expression.Lambda(field.FieldType, body, ps).Compile();
            // Combine accepts an empty field and puts the handler last, so events raised inside
            // earlier handlers are recorded before the event that caused them.
            field.SetValue(bus, Delegate.Combine((Delegate?)field.GetValue(bus), handler));
        }
    }
}
