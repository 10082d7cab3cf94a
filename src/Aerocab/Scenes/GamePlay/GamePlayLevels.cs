using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Gameplay;
using Aerocab.Kits;
using Aerocab.Levels;

namespace Aerocab.Scenes.GamePlay;

/// <summary>
/// Builds the levels root: "Level_1" to "Level_10", each with its spawn point, picking points,
/// dropping points and the target car's spawn, every zone a glowing ring on the road with its
/// trigger, parking gauge and minimap marker.
/// </summary>
public static class GamePlayLevels
{
    public static readonly Color PickUpColor = new(1f, 0.82f, 0.1f);
    public static readonly Color DropOffColor = new(0.2f, 0.95f, 0.45f);

    /// <summary>Radius of a zone ring; the trigger is a little inside it so the whole taxi must be in.</summary>
    public const float ZoneRadius = 6f;

    public static GameObject Build(CitySite city, Transform hudCanvas, Minimap minimap)
    {
        var root = new GameObject("Levels");
        root.AddComponent<LevelController>();
        foreach (var plan in GameLevels.All)
            BuildLevel(root, plan, city, hudCanvas, minimap);
        return root;
    }

    private static void BuildLevel(GameObject root, LevelPlan plan, CitySite city, Transform hudCanvas, Minimap minimap)
    {
        var level = new GameObject("Level_" + plan.Number, root.Transform);
        var model = level.AddComponent<LevelModel>();
        model.isCustomer = plan.Kind is LevelKind.Customer or LevelKind.Hurry;
        model.isCriminal = plan.Kind == LevelKind.Criminal;
        model.isSpy = plan.Kind == LevelKind.Spy;
        model.isCop = plan.Kind == LevelKind.Cop;
        model.numOfCustomer = 1;
        model.levelText = plan.Objective;

        var spawn = city.OnRoad(plan.Spawn);
        var spawnPoint = level.AddChild("SpawnPoint", spawn.Position + new Vector3(0, 0.05f, 0));
        spawnPoint.Transform.Rotation = MathUtil.Euler(0, spawn.Heading, 0);

        var picks = level.AddChild("PickingPoints");
        var pick = city.OnRoad(plan.PickUp);
        var pickZone = Zone(picks, "PickUp_1", pick, PickUpColor, hudCanvas, minimap, "PICKING UP");
        var point = pickZone.AddComponent<PointModel>();
        point.inHurry = plan.Kind == LevelKind.Hurry;
        point.numSec = plan.Seconds;
        Hail(pickZone);

        var drops = level.AddChild("DropingPoints");
        var drop = city.OnRoad(plan.DropOff);
        var dropZone = Zone(drops, "DropOff_1", drop, DropOffColor, hudCanvas, minimap, "DROPPING OFF");
        dropZone.Transform.Find("Ring")!.GameObject.AddComponent<DotManager>();

        // The target car starts a little ahead of the pick-up, on the same road, so the chase begins in sight.
        var target = CitySite.Ahead(pick, 30f);
        var other = level.AddChild("OtherVehicleSpawn", target.Position + new Vector3(0, 0.05f, 0));
        other.Transform.Rotation = MathUtil.Euler(0, target.Heading, 0);
    }

    private static GameObject Zone(GameObject group, string name, RoadPoint at, Color color, Transform hudCanvas, Minimap minimap, string caption)
    {
        var zone = new GameObject(name, group.Transform);
        zone.Transform.Position = at.Position;
        zone.Transform.Rotation = MathUtil.Euler(0, at.Heading, 0);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(ZoneRadius * 1.7f, 4f, ZoneRadius * 1.7f);
        trigger.Center = new Vector3(0, 2f, 0);

        var ring = MeshRenderer.Create("Ring", GamePlayModels.Ring(), color, new Vector3(0, 0.06f, 0), zone.Transform);
        ring.Transform.LocalScale = new Vector3(ZoneRadius, 1, ZoneRadius);
        ring.Lit = false;
        var inner = MeshRenderer.Create("Floor", GamePlayModels.Disc, Color.Lerp(color, new Color(0.15f, 0.15f, 0.15f), 0.5f), new Vector3(0, 0.04f, 0), zone.Transform);
        inner.Transform.LocalScale = new Vector3(ZoneRadius * 0.8f, 1, ZoneRadius * 0.8f);
        inner.Lit = false;
        // A tall light beam, seen from across the city and from the air.
        // It starts above the roofs of the cars so it never hides the street from the driver.
        // It rises well over the tallest towers, thick enough to pick out from the air across the city.
        var beam = MeshRenderer.Create("Beam", Mesh.Cylinder(1f, 1f, 10), color, new Vector3(0, 130f, 0), zone.Transform);
        beam.Transform.LocalScale = new Vector3(1.1f, 240f, 1.1f);
        beam.Lit = false;
        zone.AddComponent<ZonePulse>().Ring = ring.Transform;

        var pm = zone.AddComponent<ParkingManagerController>();
        pm.parkingFill = ParkingGauge(hudCanvas, name, color, caption);

        // The colour-blind palette: orange and blue, and a letter on the gauge as well as the colour.
        bool picking = name.StartsWith("PickUp", StringComparison.Ordinal);
        var palette = zone.AddComponent<Game.Hud.SafePalette>();
        (palette.Normal, palette.Safe) = (color, picking ? Game.Hud.SafePalette.SafePickUp : Game.Hud.SafePalette.SafeDropOff);
        palette.Add(ring);
        palette.Add(inner, 0.5f);
        palette.Add(beam);
        palette.Add(pm.parkingFill);
        var letter = pm.parkingFill.Transform.Find("Caption")!.GameObject.GetComponent<Text>()!;
        palette.Add(letter);
        palette.Letter = letter;
        palette.SafeLetter = picking ? "P" : "D";
        minimap.AddMarker(zone, color, MarkerShape.Disc, 2.2f);
        return zone;
    }

    /// <summary>
    /// A round gauge at the foot of the screen, right of the speedometer and clear of the pedals,
    /// shown while the taxi is in its zone: it never sits over the taxi, whichever view the camera
    /// takes. The fill is the zone's image; its children (the dark middle, the letter and the
    /// caption above it) ride on it.
    /// </summary>
    private static Image ParkingGauge(Transform hudCanvas, string zoneName, Color color, string caption)
    {
        var fill = UI.Gauge(hudCanvas, "ParkingGauge_" + zoneName, FillMethod.Radial360, AnchorPreset.Bottom, new Vector2(300, 14), new Vector2(150, 150), color, Sprite.Circle(128));
        UI.Image(fill.Transform, "Middle", Sprite.Circle(128), AnchorPreset.Center, Vector2.Zero, new Vector2(106, 106), new Color(0.05f, 0.07f, 0.1f, 0.85f));
        UI.Label(fill.Transform, "Caption", "P", AnchorPreset.Center, Vector2.Zero, new Vector2(106, 106), 58f, TextAnchor.MiddleCenter, color);
        var text = UI.Label(fill.Transform, "Text", caption, AnchorPreset.Top, new Vector2(0, 44), new Vector2(300, 48), 32f, TextAnchor.MiddleCenter, Color.White);
        text.Bold = true;
        text.Outline = true;
        fill.FillAmount = 0f;
        fill.GameObject.SetActive(false);
        return fill;
    }

    /// <summary>The layer of the waiting sign's volume: it meets the taxi's own colliders and traffic, not the taxi's monitor volumes.</summary>
    public const int HailLayer = 13;

    /// <summary>The waiting customer's beacon, shown once anything comes near the pick-up.</summary>
    private static void Hail(GameObject zone)
    {
        LayerMask.SetLayerName(GamePlayVehicles.MonitorLayer, "TaxiMonitors");
        LayerMask.SetLayerName(HailLayer, "PickUpSign");
        Physics.IgnoreLayerCollision(GamePlayVehicles.MonitorLayer, HailLayer);
        var watch = zone.AddChild("HailVolume");
        watch.Layer = HailLayer;
        var volume = watch.AddComponent<SphereCollider>();
        volume.IsTrigger = true;
        volume.Radius = 45f;
        var sign = MeshRenderer.Create("Waiting", Mesh.Box(new Vector3(1.4f, 1.4f, 1.4f)), PickUpColor, new Vector3(0, 8f, 0), watch.Transform);
        sign.Transform.LocalRotation = MathUtil.Euler(45f, 0f, 45f);
        sign.Lit = false;
        sign.GameObject.SetActive(false);
        watch.AddComponent<CharacterManagerController>();
    }
}
