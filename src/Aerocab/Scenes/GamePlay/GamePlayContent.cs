using Aerocab.Engine;
using static Aerocab.Scenes.GamePlay.GamePlayModels;

namespace Aerocab.Scenes.GamePlay;

/// <summary>The looks of the gameplay's taxis, target cars and customers.</summary>
public static class GamePlayContent
{
    /// <summary>Customer kinds in the order of the cut-scene templates.</summary>
    public static readonly string[] CustomerKinds = { "boy", "girl", "lady", "criminal", "cop", "spy" };

    public static readonly CarStyle[] TaxiStyles =
    {
        // 1: the classic yellow cab.
        new(new Color(0.98f, 0.78f, 0.1f), new Color(0.15f, 0.15f, 0.15f), new Color(0.12f, 0.12f, 0.12f), 4.4f, 1.85f, 1.35f, 2.1f, true),
        // 2: a green estate.
        new(new Color(0.2f, 0.7f, 0.35f), new Color(0.95f, 0.95f, 0.9f), new Color(0.2f, 0.2f, 0.2f), 4.7f, 1.9f, 1.45f, 2.7f, true),
        // 3: a low orange sports cab.
        new(new Color(0.98f, 0.45f, 0.1f), new Color(0.1f, 0.1f, 0.12f), new Color(0.1f, 0.1f, 0.1f), 4.3f, 1.95f, 1.15f, 1.8f, true),
        // 4: a tall blue van.
        new(new Color(0.2f, 0.45f, 0.9f), new Color(0.95f, 0.95f, 0.98f), new Color(0.15f, 0.15f, 0.18f), 4.9f, 2.0f, 1.8f, 3.0f, true),
    };

    public static readonly CarStyle PoliceStyle = new(new Color(0.95f, 0.95f, 0.97f), new Color(0.08f, 0.1f, 0.25f), new Color(0.1f, 0.1f, 0.12f), 4.6f, 1.9f, 1.4f, 2.2f, false);
    public static readonly CarStyle WhiteCarStyle = new(new Color(0.96f, 0.96f, 0.94f), new Color(0.85f, 0.85f, 0.85f), new Color(0.6f, 0.6f, 0.62f), 4.5f, 1.85f, 1.4f, 2.2f, false);
    public static readonly CarStyle CriminalStyle = new(new Color(0.15f, 0.15f, 0.17f), new Color(0.55f, 0.08f, 0.08f), new Color(0.05f, 0.05f, 0.05f), 4.8f, 1.95f, 1.35f, 2.3f, false);

    public static readonly PersonStyle[] PersonStyles =
    {
        // boy: red hoodie, jeans, a cap.
        new(new Color(0.85f, 0.2f, 0.2f), new Color(0.2f, 0.3f, 0.6f), new Color(0.25f, 0.15f, 0.08f), new Color(0.95f, 0.95f, 0.95f), 1.55f, true, new Color(0.2f, 0.4f, 0.9f)),
        // girl: pink top, purple skirt-ish trousers, blonde.
        new(new Color(0.95f, 0.5f, 0.7f), new Color(0.5f, 0.3f, 0.6f), new Color(0.9f, 0.75f, 0.35f), new Color(0.8f, 0.2f, 0.4f), 1.6f, false, default),
        // lady: teal coat, grey trousers, dark hair.
        new(new Color(0.15f, 0.6f, 0.6f), new Color(0.4f, 0.4f, 0.42f), new Color(0.12f, 0.08f, 0.06f), new Color(0.15f, 0.1f, 0.1f), 1.7f, false, default),
        // criminal: striped-black look, dark cap.
        new(new Color(0.1f, 0.1f, 0.1f), new Color(0.25f, 0.25f, 0.25f), new Color(0.1f, 0.1f, 0.1f), new Color(0.05f, 0.05f, 0.05f), 1.8f, true, new Color(0.05f, 0.05f, 0.05f)),
        // cop: navy uniform and cap.
        new(new Color(0.12f, 0.2f, 0.45f), new Color(0.08f, 0.12f, 0.3f), new Color(0.2f, 0.12f, 0.06f), new Color(0.05f, 0.05f, 0.05f), 1.82f, true, new Color(0.08f, 0.12f, 0.3f)),
        // spy: beige trench coat and a hat.
        new(new Color(0.75f, 0.65f, 0.45f), new Color(0.2f, 0.2f, 0.22f), new Color(0.15f, 0.1f, 0.05f), new Color(0.1f, 0.08f, 0.06f), 1.78f, true, new Color(0.3f, 0.25f, 0.18f)),
    };
}
