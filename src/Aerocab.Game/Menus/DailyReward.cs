/*
 * Pays coins for a daily claim and keeps the streak and the time of the last claim in Prefs, so
 * both outlive the session. Start compares that time with the device clock, settles dayCount and,
 * when a new claim is due, has setReward reopen it. GetReward then pays for dayCount and calls
 * SetValues, which stores the new time and advances the streak for a later Start to read. The
 * stored Claim flag is 0 while a reward is open and 1 once it is taken.
 */
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Platform;

namespace Aerocab.Game.Menus;

/// <summary>
/// Coins once per 24 hours along a row of day buttons: a claim 24 to 48 hours after the last
/// one moves a day on, a longer gap starts the row again.
/// </summary>
public sealed class DailyReward : Behaviour
{
    public Button? Claim;
    public GameObject? DailyRewardDilog;
    public List<Button> DaysButton = new();
    public List<int> DayReward = new();
    public int dayCount = 0;

    protected override void Start()
    {
        if (Prefs.GetInt(PrefKeys.IsFirstTime, 0) != 1)
        {
            Prefs.SetInt(PrefKeys.IsFirstTime, 1);
            dayCount = 0;
            setReward();
            return;
        }
        DateTime now = WholeSeconds(DeviceNow());
        DateTime? last = LastClaim();
        if (last == null)
        {
            // Started before but never claimed: there is no date to count from, so today is day 0.
            Log.Info("Daily reward: no claim stored yet, offering day 0");
            setReward();
            return;
        }
        // Whole days between claim and now: 30 hours gives 1, 50 hours gives 2. Duration makes the
        // span positive, so a stored claim later than now counts by its distance.
        TimeSpan elapsed = (now - last.Value).Duration();
        int d = (int)Math.Floor(elapsed.TotalDays);
        // Under 24 hours nothing is reopened, and the Claim flag stays as stored.
        if (d == 0)
            return;
        if (d >= 2)
        {
            Prefs.SetInt(PrefKeys.ContinuesDaysPlaying, 0);
        }
        else
        {
            int streak = StoredValues.ReadInRange(PrefKeys.ContinuesDaysPlaying, 0, 0, Math.Max(0, DaysButton.Count - 1), nameof(DailyReward));
            if (streak == DaysButton.Count - 1)
                Prefs.SetInt(PrefKeys.ContinuesDaysPlaying, 0);
            // SetValues added one at the last claim, so the stored streak is already the day to
            // offer: after day 0 is claimed it reads 1.
            dayCount = Prefs.GetInt(PrefKeys.ContinuesDaysPlaying, 0);
        }
        setReward();
    }

    public void setReward()
    {
        Prefs.SetInt(PrefKeys.Claim, 0);
        Log.Info("Daily reward day " + dayCount);
        // Locks the buttons before dayCount: with dayCount 2, those at 0 and 1.
        for (int i = 0; i < dayCount; i++)
        {
            DaysButton[i].Interactable = false;
            Claim!.Interactable = true;
        }
    }

    public void GetReward()
    {
        Prefs.SetInt(PrefKeys.Claim, 1);
        StoredValues.GrantCoins(RewardFor(dayCount));
        Aerocab.Kits.UiSounds.Reward();
        SetValues();
        DailyRewardDilog!.SetActive(false);
    }

    public void SetValues()
    {
        DateTime now = WholeSeconds(DeviceNow());
        Prefs.SetInt(PrefKeys.OldDateYear, now.Year);
        Prefs.SetInt(PrefKeys.OldDateMonth, now.Month);
        Prefs.SetInt(PrefKeys.OldDateDay, now.Day);
        Prefs.SetInt(PrefKeys.OldDateHour, now.Hour);
        Prefs.SetInt(PrefKeys.OldDateMinute, now.Minute);
        Prefs.SetInt(PrefKeys.OldDateSecond, now.Second);
        Prefs.SetInt(PrefKeys.ContinuesDaysPlaying, Prefs.GetInt(PrefKeys.ContinuesDaysPlaying, 0) + 1);
    }

    public void DailyRewardButtonClick()
    {
        if (Prefs.GetInt(PrefKeys.Claim, 0) != 1)
        {
            Claim!.Interactable = true;
        }
        else
        {
            Claim!.Interactable = false;
            DaysButton[dayCount].Interactable = false;
        }
    }

    /// <summary>The coins of a day; a row of rewards shorter than the streak pays its last entry.</summary>
    public int RewardFor(int day)
    {
        if (DayReward.Count == 0) return 0;
        return DayReward[Math.Clamp(day, 0, DayReward.Count - 1)];
    }

    private static DateTime? LastClaim()
    {
        int y = Prefs.GetInt(PrefKeys.OldDateYear, 0), mo = Prefs.GetInt(PrefKeys.OldDateMonth, 0), dd = Prefs.GetInt(PrefKeys.OldDateDay, 0);
        int h = Prefs.GetInt(PrefKeys.OldDateHour, 0), mi = Prefs.GetInt(PrefKeys.OldDateMinute, 0), s = Prefs.GetInt(PrefKeys.OldDateSecond, 0);
        // Missing keys read as 0, so with no claim stored the year test fails and the result is
        // null. Year and month are checked before DaysInMonth, which throws when they are out of
        // range; a date such as 30 February stops here, where the constructor would throw.
        if (y < 1 || y > 9999 || mo < 1 || mo > 12 || dd < 1 || dd > DateTime.DaysInMonth(y, mo)
            || h is < 0 or > 23 || mi is < 0 or > 59 || s is < 0 or > 59)
            return null;
        return new DateTime(y, mo, dd, h, mi, s);
    }

    // The device is an outside service too: a clock that fails gives the machine's own time.
    private static DateTime DeviceNow()
    {
        try
        {
            return PlatformServices.Device.Now;
        }
        catch (Exception e)
        {
            Log.Error($"Daily reward: the device clock failed ({e.GetType().Name}: {LogText.Escape(e.Message)}), using the local time");
            return DateTime.Now;
        }
    }

    /// <summary>
    /// Drops the fractions of a second, which the six stored numbers cannot hold, so both ends of
    /// the subtraction have the same precision.
    /// </summary>
    private static DateTime WholeSeconds(DateTime t) => new(t.Year, t.Month, t.Day, t.Hour, t.Minute, t.Second);
}
