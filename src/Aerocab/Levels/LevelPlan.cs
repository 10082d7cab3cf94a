using System.Numerics;

namespace Aerocab.Levels;

/// <summary>What kind of customer a level has.</summary>
public enum LevelKind { Customer, Hurry, Criminal, Spy, Cop }

/// <summary>
/// One level of the gameplay scene. Places are rough ground positions (x, z) in the city; the
/// scene builder moves each to the nearest road. Seconds are the timer (or the fuel) once the
/// customer rides.
/// </summary>
public sealed record LevelPlan(
    int Number,
    LevelKind Kind,
    string Objective,
    float Seconds,
    Vector2 Spawn,
    Vector2 PickUp,
    Vector2 DropOff,
    float TargetCruiseKmh = 45f);
