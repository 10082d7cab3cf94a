using System.Collections;
using Aerocab.Engine;
using Aerocab.Game.Core;

namespace Aerocab.Game.Gameplay;

/// <summary>The destination marker's check whether it is on screen (the arrow hides while it is).</summary>
public class DotManager : Behaviour
{
    public IEnumerator Destionation()
    {
        yield return new WaitForSeconds(3f);
        var renderer = GetComponent<Renderer>();
        VehicleDelegates.Instance.DestionationVisible!(renderer != null && renderer.IsVisible);
    }
}
