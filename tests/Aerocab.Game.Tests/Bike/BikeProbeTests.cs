/*
 * Prints a trace of the bike at rest and then under full throttle, for reading by eye when tuning.
 * It asserts nothing, and logged errors are only printed, so it fails only if something throws.
 */
using Aerocab.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Aerocab.Game.Tests.Bike;

public class BikeProbeTests
{
    private readonly ITestOutputHelper output;
    public BikeProbeTests(ITestOutputHelper o) => output = o;

    [Fact]
    public void Probe()
    {
        using var f = new BikeFixture();
        f.Step(60);
        output.WriteLine($"rest pos {f.Bike.Transform.Position} rot {MathUtil.ToEuler(f.Bike.Transform.Rotation)} gear {f.Bike.currentGear}");
        f.Hold(KeyCode.W);
        for (int i = 0; i < 12; i++)
        {
            f.Step(30);
            var b = f.Bike;
            output.WriteLine($"t {i * 0.5f + 0.5f} pos {b.Transform.Position} speed {b.speed:0.0} gear {b.currentGear} rpm {b.motorRPM:0} wheel {b.wheels[1]!.collider!.Rpm:0} mt {b.wheels[1]!.collider!.MotorTorque:0} euler {MathUtil.ToEuler(b.Transform.Rotation)}");
            // Load and slip come from the ground hit, so read them only where g is True. The
            // slipvar and vel columns belong to the whole bike and repeat on both wheel lines.
            for (int k = 0; k < 2; k++) { var c = b.wheels[k]!.collider!; c.GetGroundHit(out var h); output.WriteLine($"   w{k} g {c.IsGrounded} rpm {c.Rpm:0} load {h.Force:0} fs {h.ForwardSlip:0.00} ss {h.SidewaysSlip:0.00} bt {c.BrakeTorque} stiff {c.ForwardFriction.Stiffness:0.00} slipvar {b.slip:0.00} vel {f.Bike.myRigidbody!.Velocity}"); }
        }
        foreach (var e in f.Errors) output.WriteLine("ERR " + e);
    }
}
