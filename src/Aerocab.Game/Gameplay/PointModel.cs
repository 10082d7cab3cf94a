using Aerocab.Engine;

namespace Aerocab.Game.Gameplay;

/// <summary>The point record on each pick-up zone: the seconds this customer allows.</summary>
public class PointModel : Behaviour
{
    public bool inHurry = false;
    public float numSec = 1;
}
