using Aerocab.Engine;

namespace Aerocab.Scenes.GamePlay;

/// <summary>
/// On the menu: once its first frame is on the screen, starts making what every level load
/// needs and is the same each time (the city's meshes) on a worker thread, and warms the program
/// up for its first level load (<see cref="GamePlayWarmUp"/>), so pressing a level does not wait
/// for either. The menu's own frames go on as before.
/// </summary>
public sealed class GamePlayAhead : Behaviour
{
    private int frames;

    protected override void Update()
    {
        // The first Update runs before the first frame is drawn; the second after it.
        if (++frames < 2) return;
        City.CityBuilder.PrepareMeshes();
        GamePlayWarmUp.Start();
        Enabled = false;
    }
}
