using Aerocab.Engine;

namespace Aerocab.Game.Menus;

/// <summary>Each time the rate-us dialog opens it shows the stars again, not last time's thanks.</summary>
public sealed class RateUsReset : Behaviour
{
    public GameObject? rateBox;
    public GameObject? thanksBox;
    public GameObject? submitButton;

    public RateUsReset Bind(GameObject box, GameObject thanks, GameObject submit)
    {
        rateBox = box;
        thanksBox = thanks;
        submitButton = submit;
        return this;
    }

    protected override void OnEnable()
    {
        rateBox!.SetActive(true);
        thanksBox!.SetActive(false);
        submitButton!.SetActive(false);
    }
}
