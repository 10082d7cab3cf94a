using Aerocab.Engine;

namespace Aerocab.Game.Gameplay;

/// <summary>The level record on each level object: which kind of customer the level has.</summary>
public class LevelModel : Behaviour
{
    public bool isCustomer = false;
    public bool isCriminal = false;
    public bool isSpy = false;
    public bool isCop = false;
    public int numOfCustomer = 1;
    public string levelText = "";
}
