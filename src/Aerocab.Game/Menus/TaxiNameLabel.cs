/*
 * Copies the name of the browsed taxi into a label after each frame's updates.
 */
using Aerocab.Engine;

namespace Aerocab.Game.Menus;

/// <summary>Names the taxi in the middle of the carousel.</summary>
public sealed class TaxiNameLabel : Behaviour
{
    public VehicleSelectionController? selection;
    public Text? label;
    public string[] names = Array.Empty<string>();

    public TaxiNameLabel Bind(VehicleSelectionController s, Text l, string[] n)
    {
        selection = s;
        label = l;
        names = n;
        return this;
    }

    protected override void LateUpdate()
    {
        int m = selection!.mainCar;
        // Taxi numbers start at 1 and the array at 0, so taxi 2 shows names[1]; a number without a
        // name blanks the label.
        label!.Content = m >= 1 && m <= names.Length ? names[m - 1] : "";
    }
}
