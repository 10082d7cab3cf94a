using Aerocab.Engine;

namespace Aerocab.Kits.Services;

/// <summary>One of the game's own promotional cards, shown where an ad network would show an ad.</summary>
public sealed record PromoCard(string Title, string Text, string Footer, Color Accent)
{
    /// <summary>The cards the house ads rotate through: taxis to buy, the motorbike, levels.</summary>
    public static readonly IReadOnlyList<PromoCard> All = new PromoCard[]
    {
        new("Taxi 2 is waiting", "More speed, more strength. Take it to the sky for 5000 coins.", "Open the garage from the main menu", new Color(0.98f, 0.74f, 0.1f)),
        new("Ride the motorbike", "Gears, leaning and sirens: take the bike out for a spin through the city.", "Available from the main menu", new Color(0.9f, 0.3f, 0.25f)),
        new("Can you lose the police?", "Chase levels: hide a criminal, tail a spy, ram a getaway car for the cops.", "Win levels to unlock them all", new Color(0.25f, 0.55f, 0.95f)),
        new("Taxi 4: the top of the line", "The toughest flying cab in the city, 15000 coins in the garage.", "Every won level pays a 2000-coin fare", new Color(0.3f, 0.8f, 0.45f)),
        new("Ten levels above the city", "Pick up, take off, drop off. How many can you clear today?", "Come back every day for a daily reward", new Color(0.65f, 0.4f, 0.9f)),
    };
}
