namespace Aerocab.Levels;

/// <summary>
/// The ten levels. Each starts in a different district and crosses the city a different way;
/// the seconds leave a fair driver some margin (a straight flight across the whole city takes
/// about 35 s, a drive through the streets two to three times that).
/// </summary>
public static class GameLevels
{
    public static readonly LevelPlan[] All =
    {
        new(1, LevelKind.Customer,
            "Welcome to the rank, cabbie! A boy is waiting a few streets ahead. Park in the yellow ring to pick him up, then take to the sky and drop him at the green ring.",
            120f, new(-420, 300), new(-340, 250), new(-120, 420)),
        new(2, LevelKind.Customer,
            "A girl needs a ride across the river district. Mind your fuel: it only lasts so long once she is on board.",
            110f, new(-150, 620), new(-250, 700), new(-760, 560)),
        new(3, LevelKind.Criminal,
            "A shady fare waits downtown. Whoever it is, keep the meter running and do not let the police catch you until the clock runs out.",
            60f, new(-620, 120), new(-560, 40), new(-1000, -180)),
        new(4, LevelKind.Hurry,
            "A lady is late for her flight! Get her to the far side of town before the clock runs out.",
            75f, new(40, 40), new(-40, -60), new(-880, 760)),
        new(5, LevelKind.Spy,
            "A secret agent needs a quiet driver. Pick her up and do exactly as she says.",
            60f, new(-900, 380), new(-820, 300), new(-300, -150), 42f),
        new(6, LevelKind.Cop,
            "An officer has lost his patrol car. Pick him up at the station and help him stop a getaway car.",
            90f, new(-300, 60), new(-220, 120), new(120, 780), 40f),
        new(7, LevelKind.Hurry,
            "Rush hour! A customer in the north needs to get to the harbour, fast.",
            70f, new(-680, 820), new(-600, 760), new(150, -220)),
        new(8, LevelKind.Customer,
            "A quiet evening fare from the park to the hills. Keep an eye on the fuel gauge.",
            100f, new(100, 350), new(20, 420), new(-1080, 100)),
        new(9, LevelKind.Hurry,
            "Someone is about to miss a wedding! The longest ride in town, against the clock.",
            80f, new(-1060, -220), new(-980, -140), new(200, 860)),
        new(10, LevelKind.Cop,
            "Last shift of the week: the chief himself needs a lift. The getaway car is fast tonight.",
            100f, new(-500, 500), new(-440, 560), new(-1100, 820), 58f),
    };
}
