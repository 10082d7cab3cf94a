/*
 * Adds a Consent component to the screen and builds the modal box it works with: heading, text and
 * three buttons. The component gets the controls through its fields, and the clicks return to it
 * by method name. Build leaves this screen active and also gives it to the daily reward opener as
 * one of the objects to wait for.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Menus;
using Aerocab.Game.Platform;
using static Aerocab.Scenes.Menu.MenuWidgets;

namespace Aerocab.Scenes;

public static partial class MainMenuScene
{
    private static void BuildConsent(GameObject screen)
    {
        var consent = screen.AddComponent<Consent>();
        var t = screen.Transform;
        UI.Panel(t, "Backdrop", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, new Color(0.03f, 0.05f, 0.12f, 0.97f));
        var box = Panel(t, "Box", AnchorPreset.Center, Vector2.Zero, new Vector2(1400, 820), new Color(0.1f, 0.14f, 0.26f));
        var b = box.Transform;
        // The heading starts empty and the text says "Loading..."; the component holds both
        // labels.
        consent.Heading = Header(b, "Heading", "", new Vector2(0, -40), 76f);
        consent.mText = UI.Label(b, "Text", "Loading...", AnchorPreset.Stretch, new Vector2(0, 30), new Vector2(-160, -360), 40f);
        consent.mText.Wrap = true;
        var accept = Button(b, "AcceptButton", "ACCEPT", AnchorPreset.Bottom, new Vector2(-420, 60), new Vector2(380, 120), Green, 52f);
        accept.AddCall(consent, nameof(Consent.ConsentAccepted));
        var decline = Button(b, "DeclineButton", "DECLINE", AnchorPreset.Bottom, new Vector2(0, 60), new Vector2(380, 120), Red, 52f);
        decline.AddCall(consent, nameof(Consent.ConsentDeclined));
        var privacy = Button(b, "PrivacyPolicyButton", "PRIVACY POLICY", AnchorPreset.Bottom, new Vector2(420, 60), new Vector2(380, 120), Blue, 40f);
        privacy.AddCall(consent, nameof(Consent.PrivacyPolicy));
        consent.AcceptButton = accept.GameObject;
        consent.DeclineButton = decline.GameObject;
        consent.PrivacyPolicyButton = privacy.GameObject;
        // All three buttons start hidden, and their objects are already in the component's fields
        // by now.
        accept.GameObject.SetActive(false);
        decline.GameObject.SetActive(false);
        privacy.GameObject.SetActive(false);
        // Modal: the keys walk its answers; Escape stays the menu's back key (the exit request).
        UI.Focus(screen, 30, accept, passEscape: true);
        // Set after AddComponent, so code that runs during that call cannot read these two
        // addresses yet.
        consent.privacyLink = PlatformServices.Addresses.PrivacyPage;
        consent.privacyTextLink = PlatformServices.Addresses.ConsentTextAddress;
    }
}
