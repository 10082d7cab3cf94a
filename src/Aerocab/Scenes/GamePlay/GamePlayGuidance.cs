using System.Numerics;
using Aerocab.City;
using Aerocab.Engine;
using Aerocab.Game.Hud;
using Aerocab.Kits;

namespace Aerocab.Scenes.GamePlay;

/// <summary>
/// The guidance: the objective guide with its road route, the route over the corner and full
/// map, the objective pointer with the distance, and the speedometer / altimeter.
/// </summary>
public static class GamePlayGuidance
{
    public static ObjectiveGuide Build(CitySite city, Transform canvas, GameObject flyingCar, Camera mapCamera, MapCameraController mapController, Transform minimapFrame)
    {
        var guide = new GameObject("ObjectiveGuide").AddComponent<ObjectiveGuide>();
        guide.Graph = city.Graph;
        guide.FlyingCar = flyingCar;

        // The full map shows the whole city, filling a 16:9 screen.
        Vector2 lo = city.City.BoundsMin, hi = city.City.BoundsMax;
        mapController.fullViewCentre = (lo + hi) * 0.5f;
        mapController.fullViewSize = MathF.Max((hi.Y - lo.Y) * 0.5f, (hi.X - lo.X) * 0.5f / (16f / 9f)) * 1.04f;

        // The route: a line the map camera draws over its cached city (the marker layer is the map's
        // only), and a faint ribbon on the road ahead that the map leaves out with the trees.
        var mapRoute = new GameObject("MapRoute") { Layer = Minimap.DefaultMarkerLayer };
        mapRoute.AddComponent<RouteLine>().MapCamera = mapCamera;
        var ribbon = new GameObject("RoadRibbon") { Layer = CityBuilder.DetailLayer };
        var rl = ribbon.AddComponent<RouteLine>();
        rl.OnRoad = true;
        rl.Prefill = 8;
        rl.LineColor = new Color(0.3f, 0.8f, 1f, 0.38f);

        var layer = UI.FullElement(canvas, "ObjectivePointer");
        layer.Transform.SetSiblingIndex(minimapFrame.GetSiblingIndex() + 1);
        var pointer = layer.GameObject.AddComponent<ObjectivePointer>();
        var edge = UI.Image(layer.Transform, "EdgeArrow", HudArt.Arrow("up"), AnchorPreset.BottomLeft, Vector2.Zero, new Vector2(110, 110));
        edge.RaycastTarget = false;
        // Both stand on their middles: the arrow turns about its centre on the ellipse, the metres centre on their spot.
        edge.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var edgeLabel = UI.Label(layer.Transform, "EdgeDistance", "", AnchorPreset.BottomLeft, Vector2.Zero, new Vector2(360, 60), 40);
        edgeLabel.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        edgeLabel.Bold = true;
        edgeLabel.Outline = true;
        var marker = UI.Image(layer.Transform, "Marker", HudArt.Arrow("down"), AnchorPreset.BottomLeft, Vector2.Zero, new Vector2(80, 80));
        marker.RaycastTarget = false;
        marker.RectTransform.Pivot = new Vector2(0.5f, 0f);
        var markerLabel = UI.Label(marker.Transform, "Distance", "", AnchorPreset.Top, new Vector2(0, 46), new Vector2(360, 56), 38);
        markerLabel.Bold = true;
        markerLabel.Outline = true;
        pointer.EdgeArrow = edge.RectTransform;
        pointer.EdgeLabel = edgeLabel;
        pointer.Marker = marker.RectTransform;
        pointer.MarkerLabel = markerLabel;
        pointer.KeepClearOf = mapCamera;
        pointer.PickUpColor = GamePlayLevels.PickUpColor;
        pointer.DropOffColor = GamePlayLevels.DropOffColor;

        // The hint line: top middle, the last of the gauges that stack under the top edge, between
        // the coins and the buttons, where the pointer seldom goes (the objective is above the view
        // only when flying right under it).
        var hud = canvas.GameObject.GetComponent<GPUIController>();
        var hints = UI.FullElement(canvas, "GuidanceHint");
        var stack = canvas.Find("Gauges") ?? hints.Transform;
        var hintBanner = GamePlayHud.Pill(stack, "Hint", AnchorPreset.Top, new Vector2(0, -30), new Vector2(1160, 84), new Color(0.09f, 0.12f, 0.2f, 0.9f));
        hintBanner.RaycastTarget = false;
        var hintText = UI.Label(hintBanner.Transform, "Text", "", AnchorPreset.Stretch, Vector2.Zero, new Vector2(-40, 0), 38);
        hintText.Bold = true;
        hintText.Outline = true;
        hintText.BestFit = true;
        var hint = hints.GameObject.AddComponent<GuidanceHint>();
        hint.Banner = hintBanner.GameObject;
        hint.Label = hintText;
        hint.PickUpColor = GamePlayLevels.PickUpColor;
        hint.DropOffColor = GamePlayLevels.DropOffColor;
        if (hud != null) hint.Quiet = new[] { hud.escapeText, hud.crashTheCarText, hud.inDangerText, hud.outOfSightText };
        hintBanner.GameObject.SetActive(false);
        var flyCard = canvas.Find("Tutorials/FlyingTutorial/Card")?.GameObject.GetComponent<RectTransform>();

        // Speedometer, bottom middle, between the steering and the pedals.
        var panel = UI.Panel(canvas, "Speedometer", AnchorPreset.Bottom, new Vector2(0, 30), new Vector2(300, 110), new Color(0.09f, 0.12f, 0.2f, 0.85f));
        panel.Sprite = HudArt.Rounded(300, 110, 40);
        panel.RaycastTarget = false;
        panel.Transform.SetSiblingIndex(layer.Transform.GetSiblingIndex() + 1);
        var speed = UI.Label(panel.Transform, "Speed", "0", AnchorPreset.Left, new Vector2(10, 0), new Vector2(150, 100), 66, TextAnchor.MiddleRight);
        speed.Bold = true;
        UI.Label(panel.Transform, "Unit", "km/h", AnchorPreset.Right, new Vector2(-10, -10), new Vector2(110, 60), 34, TextAnchor.MiddleLeft, new Color(1f, 0.79f, 0.16f));
        var alt = UI.Label(panel.Transform, "Altitude", "", AnchorPreset.Top, new Vector2(0, 52), new Vector2(300, 56), 40);
        alt.Bold = true;
        alt.Outline = true;
        // The pointer keeps off the notices, the speed and height, and the take-off and landing
        // buttons: hovering over the drop-off, its metres hid under the height, or under LAND.
        var clear = new List<RectTransform> { hintBanner.RectTransform, panel.RectTransform, alt.RectTransform };
        if (flyCard != null) clear.Add(flyCard);
        foreach (var button in new[] { hud?.FlyConversionButton, hud?.GroundConversionButton })
            if (button?.GetComponent<RectTransform>() is { } rt) clear.Add(rt);
        pointer.KeepClearOfPanels = clear.ToArray();
        var readout = panel.GameObject.AddComponent<SpeedReadout>();
        readout.SpeedLabel = speed;
        readout.AltitudeLabel = alt;
        readout.FlyingCar = flyingCar;

        // The demo: the game plays itself through the same keys a player presses.
        if (Options.Current.Has("autopilot"))
            new GameObject("Autopilot").AddComponent<Autopilot>().KeepPlaying = true;
        return guide;
    }
}
