/*
 * Drives the rating dialog from the main menu: tap stars, then submit or decline, and check the
 * stored flag, the opened store page and the state of the rate button. Open loads the menu and
 * returns the dialog's component, which the tests keep to read the rating while Click works the
 * buttons. The scene is not reloaded within a test, so what a reopened dialog shows comes from the
 * same component.
 */
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Menus;
using Xunit;

namespace Aerocab.Game.Tests.Menus;

public class RateUsTests : MenuTestBase
{
    private const string Dialog = Canvas + "/RateUsDialog";
    private const string Store = "https://store.aerocab.example/apps/details?id=com.test.taxi";

    private handleRateUs Open()
    {
        LoadMenu();
        Click(Canvas + "/MainMenu/RateUsButton");
        return Find<handleRateUs>();
    }

    /// <summary>
    /// Counts the stars that carry the clicked sprite. It gives how many are lit, not which ones.
    /// </summary>
    private static int ChosenStars(handleRateUs r) =>
        Enumerable.Range(0, 5).Count(i => r.Stars!.Transform.GetChild(i).GameObject.GetComponent<Image>()!.Sprite == r.ClickedStar);

    /// <summary>
    /// The rows sit on both sides of the limit: 3 stays in the game and 4 opens the store. A later
    /// tap replaces an earlier one even when it is lower, so 4 then 2 rates 2 and opens nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 5 }, 5, true)]
    [InlineData(new[] { 4, 2 }, 2, false)]
    [InlineData(new[] { 3 }, 3, false)]
    [InlineData(new[] { 4 }, 4, true)]
    public void TheLastStarTappedIsTheRatingAndFourOrMoreGoToTheStore(int[] taps, int rating, bool store)
    {
        var r = Open();
        Assert.True(Obj(Dialog).ActiveSelf);
        Assert.False(Obj(Dialog + "/RateUsBox/SubmitButton").ActiveSelf);
        foreach (int star in taps)
            Click(Dialog + "/RateUsBox/Stars/Star " + star);
        Assert.Equal(rating, r.StarsRatted);
        Assert.Equal(rating, ChosenStars(r));
        Click(Dialog + "/RateUsBox/SubmitButton");

        Assert.Equal(store ? new[] { Store } : Array.Empty<string>(), Phone.Opened);
        // The flag is stored for low ratings too, so a player who gave 2 stars is not asked again
        // either.
        Assert.Equal(1, Prefs.GetInt(PrefKeys.RateUs, 0));
        Assert.True(Obj(Dialog + "/ThanksBox").ActiveSelf);
        Assert.False(Obj(Dialog + "/RateUsBox").ActiveSelf);
        Assert.False(Get<Button>(Canvas + "/MainMenu/RateUsButton").Interactable);
    }

    [Fact]
    public void NotNowStoresNothingAndTheDialogStartsAfreshNextTime()
    {
        var r = Open();
        Click(Dialog + "/RateUsBox/Stars/Star 2");
        Click(Dialog + "/RateUsBox/NotNowButton");
        Assert.False(Obj(Dialog).ActiveSelf);
        Assert.False(Prefs.HasKey(PrefKeys.RateUs));
        Assert.True(Get<Button>(Canvas + "/MainMenu/RateUsButton").Interactable);

        Click(Canvas + "/MainMenu/RateUsButton");
        // The 2 stars tapped before declining must be gone, and the submit button hidden again
        // until a new tap.
        Assert.Equal(0, r.StarsRatted);
        Assert.Equal(0, ChosenStars(r));
        Assert.False(Obj(Dialog + "/RateUsBox/SubmitButton").ActiveSelf);
    }
}
