using Aerocab.Game.Core;
using Aerocab.Game.Hud;
using Xunit;

namespace Aerocab.Game.Tests.Hud;

public class StarRatingTests
{
    private static int LitStars(HudFixture f)
    {
        var rating = f.Hud.Transform.Root.GameObject.GetComponentInChildren<StarRating>() ?? throw new InvalidOperationException("no star rating on the HUD");
        Assert.Equal(3, rating.stars.Length);
        // Lit stars come first.
        var lit = rating.stars.Select(s => s.Color == rating.fullColor).ToArray();
        Assert.Equal(lit.OrderByDescending(x => x), lit);
        return lit.Count(x => x);
    }

    [Theory]
    // Level 2 runs on fuel (20 s of it here), level 4 against the clock; level 3 an escape won by holding out.
    [InlineData(2, 3f, 3)]
    [InlineData(2, 13f, 2)]
    [InlineData(2, 18f, 1)]
    [InlineData(4, 4f, 3)]
    [InlineData(4, 17f, 1)]
    [InlineData(3, 21f, 3)]
    public void StarsOnTheSuccessDialogFollowWhatWasLeft(int level, float spent, int stars)
    {
        using var f = new HudFixture(level: level, seconds: 20f);
        f.StartDriving();
        f.CustomerRides();
        f.Host.StepSeconds(spent);
        // The escape is won when its clock runs out; the others are won here.
        if (!f.Hud.levelCompleteDialog.ActiveSelf) GameDelegates.Instance.ShowLevelSuccessDialog!();
        f.Host.Step();
        Assert.True(f.Hud.levelCompleteDialog.ActiveSelf);
        Assert.Equal(stars, LitStars(f));
        Assert.Equal(GPUIController.SuccessMessage(level), f.Hud.levelCompleteText.Content);
    }

    [Theory]
    [InlineData(1f, 3)]
    [InlineData(0.5f, 3)]
    [InlineData(0.49f, 2)]
    [InlineData(0.2f, 2)]
    [InlineData(0.19f, 1)]
    [InlineData(0f, 1)]
    public void ShareLeftToStars(float share, int stars) => Assert.Equal(stars, StarRating.Stars(share));
}
