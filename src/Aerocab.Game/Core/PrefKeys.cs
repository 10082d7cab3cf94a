namespace Aerocab.Game.Core;

/// <summary>
/// Every key of the settings store, spelled exactly as stored. Defaults stay with each reader:
/// different readers of one key pass different defaults.
/// </summary>
public static class PrefKeys
{
    // Progress and choices.
    public const string CurrentLevel = "CurrentLevel";
    public const string LevelUnlocked = "LevelUnlocked";
    public const string CurrentTaxi = "CurrentTaxi";
    public const string Taxi1Unlocked = "Taxi1Unlocked";
    public const string Taxi2Unlocked = "Taxi2Unlocked";
    public const string Taxi3Unlocked = "Taxi3Unlocked";
    public const string Taxi4Unlocked = "Taxi4Unlocked";
    public const string Taxi1Strength = "Taxi1Strength";
    public const string Taxi2Strength = "Taxi2Strength";
    public const string Taxi3Strength = "Taxi3Strength";
    public const string Taxi4Strength = "Taxi4Strength";
    public const string MyCoins = "MyCoins";
    public const string IsFirstTimeUser = "IsFirstTimeUser";
    public const string TutorialOn = "tutorialON";

    // Per-play flags, zeroed by every gameplay start in this order.
    public const string Objective = "oBJECTIVE";
    public const string FuelBarStart = "FuelBarStart";
    public const string TimeBarStart = "TimeBarStart";
    public const string TimeBarStartCrim = "TimeBarStartCrim";
    public const string TimeBarStartCop = "TimeBarStartCop";
    public const string Damagebar = "Damagebar";

    public static readonly string[] PerPlay = { Objective, FuelBarStart, TimeBarStart, TimeBarStartCrim, TimeBarStartCop, Damagebar };

    // Dialog memory.
    public const string RateUs = "RateUs";
    public const string RateNever = "RateNever";
    public const string RateCount = "RateCount";

    // Daily reward.
    public const string IsFirstTime = "isFirstTime";
    public const string OldDateYear = "olddateyear";
    public const string OldDateMonth = "olddatemonth";
    public const string OldDateDay = "olddateday";
    public const string OldDateHour = "olddatehour";
    public const string OldDateMinute = "olddateminit";
    public const string OldDateSecond = "olddatesec";
    public const string ContinuesDaysPlaying = "continuesDaysPlaying";
    public const string Claim = "Claim";

    // Consent: 0 not answered, 1 declined, 2 accepted.
    public const string ConsentValue = "ConsentValue";

    /// <summary>"Taxi" + number + "Unlocked".</summary>
    public static string TaxiUnlocked(int taxi) => "Taxi" + taxi + "Unlocked";

    /// <summary>"Taxi" + number + "Strength": the hits that taxi can take.</summary>
    public static string TaxiStrength(int taxi) => "Taxi" + taxi + "Strength";
}
