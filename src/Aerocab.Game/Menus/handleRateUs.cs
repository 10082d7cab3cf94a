/*
 * Runs a rating dialog: a star click records the score and repaints the row, and submitting swaps
 * the question box for the thanks box. Enabling clears the score, starCliked stores it in
 * StarsRatted, and RateUsSubmit reads it to decide whether the store page opens.
 */
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Services;

namespace Aerocab.Game.Menus;

/// <summary>The menus' five-star dialog: four or five stars go on to the store page, fewer only thank the player.</summary>
public sealed class handleRateUs : Behaviour
{
    public Sprite? ClickedStar;
    public Sprite? UnclickedStar;
    public GameObject? Stars;
    public GameObject? RateUsBox;
    public GameObject? ThanksBox;
    public GameObject? RateUsButton;
    public GameObject? SubmitButton;
    public GameObject? RateUsDialog;
    public int StarsRatted;

    protected override void OnEnable()
    {
        StarsRatted = 0;
        for (int i = 0; i < 5; i++)
            StarImage(i).Sprite = UnclickedStar;
    }

    public void starCliked(int index)
    {
        SubmitButton!.SetActive(true);
        StarsRatted = index;
        // The index is a count, not a child position: 4 paints children 0 to 3 as clicked and
        // child 4 as unclicked.
        for (int i = 0; i < 5; i++)
            StarImage(i).Sprite = i < index ? ClickedStar : UnclickedStar;
        Log.Info("Stars rated " + StarsRatted);
    }

    public void RateUsSubmit()
    {
        RateUsButton!.GetComponent<Button>()!.Interactable = false;
        // A score of 4 passes and 3 does not. Both branches store the RateUs flag and swap the
        // boxes; only the store call differs.
        if (StarsRatted > 3)
        {
            RateUsBox!.SetActive(false);
            ThanksBox!.SetActive(true);
            Prefs.SetInt(PrefKeys.RateUs, 1);
            AdsUtility.openRateApp();
        }
        else
        {
            Prefs.SetInt(PrefKeys.RateUs, 1);
            RateUsBox!.SetActive(false);
            ThanksBox!.SetActive(true);
        }
    }

    public void NotNowClicked()
    {
        RateUsDialog!.SetActive(false);
    }

    private Image StarImage(int i) => Stars!.Transform.GetChild(i).GameObject.GetComponent<Image>()!;
}
