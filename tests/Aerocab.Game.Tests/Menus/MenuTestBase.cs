using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Menus;
using Aerocab.Game.Tests.Services;
using Aerocab.Scenes;

namespace Aerocab.Game.Tests.Menus;

/// <summary>The real menu scene on the headless host, with recording services and no network.</summary>
public abstract class MenuTestBase : ServiceTestBase
{
    protected MenuTestBase()
    {
        SceneList.Register();
        // A stand-in for the gameplay scene, so a level press has somewhere to go.
        if (SceneManager.IndexOf("GamePlay") < 0)
            SceneManager.Register("GamePlay", _ => { });
        Consent.firstRunOnly = true;
        Consent.NetworkReachable = () => false;
        Consent.FetchTimeout = TimeSpan.FromSeconds(4);
    }

    /// <summary>
    /// A player who has answered the consent screen and had today's reward: on a first start only
    /// the welcome panel stands over the menu to take the keys.
    /// </summary>
    protected static void ReturningPlayer()
    {
        Prefs.SetInt(PrefKeys.ConsentValue, 2);
        Prefs.SetInt(PrefKeys.Claim, 1);
        Consent.firstRunOnly = false;
    }

    protected Scene LoadMenu()
    {
        var scene = Host.Load(MainMenuScene.Name);
        Host.Step();
        return scene;
    }

    /// <summary>An object of the current scene by its path from a root, e.g. "Menu Canvas/MainMenu/PlayButton".</summary>
    protected static GameObject Obj(string path)
    {
        var parts = path.Split('/', 2);
        var root = Scene.Current!.RootObjects.FirstOrDefault(r => r.Name == parts[0])
            ?? throw new InvalidOperationException("no root object " + parts[0]);
        if (parts.Length == 1) return root;
        return root.Transform.Find(parts[1])?.GameObject ?? throw new InvalidOperationException("no object " + path);
    }

    protected static T Get<T>(string path) where T : class => Obj(path).GetComponent<T>() ?? throw new InvalidOperationException(path + " has no " + typeof(T).Name);

    /// <summary>Clicks a button as the player would and lets the frame finish.</summary>
    protected void Click(string path)
    {
        Get<Button>(path).Click();
        Host.Step();
    }

    protected static T Find<T>() where T : class => Scene.Current!.FindObjectOfType<T>(true) ?? throw new InvalidOperationException("no " + typeof(T).Name);

    protected const string Canvas = "Menu Canvas";
}
