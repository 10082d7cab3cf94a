using System.Collections;

namespace Aerocab.Engine;

/// <summary>A scripted component: adds timed sequences and calls scheduled by name.</summary>
public abstract class Behaviour : Component
{
    /// <summary>
    /// Starts a timed sequence; it runs at once up to its first wait. It stops when this
    /// object is deactivated or destroyed (disabling the component alone does not stop it).
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var scene = gameObject?.Scene;
        if (scene == null || !GameObject.IsLive)
        {
            Log.Error($"StartCoroutine: \"{gameObject?.Name}\" is inactive, so {GetType().Name} cannot start a timed sequence");
            var dead = new Coroutine(this, EmptyRoutine());
            dead.Stop();
            return dead;
        }
        return scene.Scheduler.Start(this, routine);
    }

    private static IEnumerator EmptyRoutine()
    {
        yield break;
    }

    public void StopCoroutine(Coroutine? c)
    {
        c?.Stop();
    }

    public void StopCoroutine(IEnumerator routine) => gameObject?.Scene?.Scheduler.Stop(this, routine);

    public void StopAllCoroutines() => gameObject?.Scene?.Scheduler.StopAll(this);

    /// <summary>Calls the named method (no arguments) after a delay in game seconds.</summary>
    public void Invoke(string methodName, float delay) => gameObject?.Scene?.Scheduler.Invoke(this, methodName, delay, 0f);

    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        gameObject?.Scene?.Scheduler.Invoke(this, methodName, delay, MathF.Max(repeatRate, 1e-4f));

    /// <summary>Cancels every pending call of that name.</summary>
    public void CancelInvoke(string methodName) => gameObject?.Scene?.Scheduler.CancelInvoke(this, methodName);

    public void CancelInvoke() => gameObject?.Scene?.Scheduler.CancelInvoke(this, null);

    public bool IsInvoking(string methodName) => gameObject?.Scene?.Scheduler.IsInvoking(this, methodName) ?? false;

    public bool IsInvoking() => gameObject?.Scene?.Scheduler.IsInvoking(this, null) ?? false;
}
