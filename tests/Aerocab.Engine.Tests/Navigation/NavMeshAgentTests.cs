/*
 * Checks that a NavMeshAgent plans a way round an obstacle, walks it, and can be stopped, resumed
 * and disabled. WalkerBehindBox builds the shared scene of ground, box and walker and runs one
 * step before handing it over. The tests then set a destination and step the host until the agent
 * arrives, or fail at a step limit.
 */
using System.Numerics;
using Aerocab.Engine.Tests.Physics;
using Xunit;

namespace Aerocab.Engine.Tests.Navigation;

public class NavMeshAgentTests
{
    private static (HeadlessHost, NavMeshAgent) WalkerBehindBox(bool withBody)
    {
        var host = new HeadlessHost();
        NavMeshAgent agent = null!;
        host.Load(_ =>
        {
            PhysicsScene.Ground();
            // The box covers x from -1.5 to 1.5 and z from 2 to 3, so it cuts the line from the
            // origin to (0, 0, 5).
            PhysicsScene.Box("Kiosk", new Vector3(0f, 1f, 2.5f), new Vector3(3f, 2f, 1f));   // right across the straight way
            var man = new GameObject("boy");
            var c = man.AddComponent<CapsuleCollider>();
            c.Center = new Vector3(0f, 0.9f, 0f);
            c.Height = 1.8f;
            c.Radius = 0.3f;
            if (withBody) man.AddComponent<Rigidbody>();
            agent = man.AddComponent<NavMeshAgent>();
            agent.Radius = 0.3f;
            agent.Speed = 2f;
        });
        host.Step();
        return (host, agent);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnAgentReachesAPoint5MAwayAroundABox(bool withBody)
    {
        var (host, agent) = WalkerBehindBox(withBody);
        // The helper returns a running host, and the caller owns it and must dispose it.
        using var scope = host;
        var goal = new Vector3(0f, 0f, 5f);
        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.HasPath);
        // The straight line is 5 m. Even touching the box corners, the way is 2.5 + 1 + 2.5 = 6 m,
        // so a length above 5.2 proves a detour.
        Assert.True(agent.RemainingDistance > 5.2f, $"goes round: {agent.RemainingDistance}");
        // Works as a flag, not a measured distance: it becomes 0 if the agent ever enters the box.
        // The margin there is 0.25, a little under the 0.3 radius, so brushing the edge is
        // allowed.
        float closest = float.MaxValue;
        Assert.True(host.StepUntil(() =>
        {
            var p = agent.Transform.Position;
            // Never inside the box (its footprint grown by the agent's radius).
            if (MathF.Abs(p.X) < 1.5f + 0.25f && MathF.Abs(p.Z - 2.5f) < 0.5f + 0.25f) closest = 0f;
            return Vector3.Distance(Flat(p), goal) < 0.1f;
        }, 60 * 10), $"stuck at {agent.Transform.Position}");
        Assert.NotEqual(0f, closest);
        Assert.Equal(0f, agent.Transform.Position.Y, 0.05f);   // on the ground, not fallen or lifted
        // Being within 0.1 m does not mean the agent has finished, so a few more frames let it
        // drop its path.
        host.Step(5);
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    [Fact]
    public void AStoppedAgentStandsAndResumesItsWay()
    {
        var (host, agent) = WalkerBehindBox(false);
        using var scope = host;
        agent.SetDestination(new Vector3(6f, 0f, 0f));
        host.StepSeconds(0.5f);
        Assert.True(agent.Velocity.Length() > 0.5f);
        agent.IsStopped = true;
        // One frame passes before the position is recorded, so the exact comparison later starts
        // from an agent already standing.
        host.Step();
        var held = agent.Transform.Position;
        host.StepSeconds(1f);
        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.IsStopped);
        agent.Resume();
        // At speed 2 the 6 m way takes about 3 seconds, so the limit leaves ample slack.
        Assert.True(host.StepUntil(() => !agent.HasPath, 60 * 6));
        Assert.Equal(6f, agent.Transform.Position.X, 0.1f);

        agent.Enabled = false;
        Assert.False(agent.SetDestination(Vector3.Zero));
    }
}
