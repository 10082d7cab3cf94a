using System.Collections;
using Aerocab.Engine;

namespace Aerocab.Game.Menus;

/// <summary>The plain splash: moves on to the next scene of the list at once.</summary>
public sealed class GameSplash : Behaviour
{
    protected override void Start()
    {
        StartCoroutine(showSplash());
    }

    private IEnumerator showSplash()
    {
        yield return new WaitForSeconds(0.01f);
        SceneManager.LoadScene(1);
    }
}
