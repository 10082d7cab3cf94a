/*
 * Stresses the physics step by changing the scene at random while it runs. Zones and boxes carry a
 * Vandal, which deactivates objects or destroys bodies from inside contact callbacks, and the main
 * loop makes one random change before each step. At the end no new fault may have been counted,
 * and the number of simulated bodies must match the live Rigidbody components.
 */
using System.Numerics;
using Xunit;

namespace Aerocab.Engine.Tests.Physics;

/// <summary>Game code switching things on and off, copying and destroying in the middle of play.</summary>
public class PhysicsChurnTests
{
    private sealed class Vandal : Behaviour
    {
        /// <summary>
        /// Counts reports of both kinds, and its start value shifts which of them act. With trigger
        /// reports only, a zone starting at 0 acts on its first report and one starting at 1 on its
        /// fourth.
        /// </summary>
        public int Seed;

        protected internal override void OnTriggerEnter(Collider other)
        {
            // Zones that switch things off from inside their own report.
            if ((Seed++ & 3) == 0) other.GameObject.SetActive(false);
        }

        protected internal override void OnCollisionEnter(Collision collision)
        {
            // The other side may have no Rigidbody, as with the ground, so Destroy can be handed
            // null here.
            if ((Seed++ & 7) == 0) Destroy(collision.GameObject.GetComponent<Rigidbody>());
        }
    }

    [Theory]
    [InlineData(1234)]
    [InlineData(7)]
    [InlineData(99)]
    public void RandomSwitchingCopyingReparentingAndDestroyingNeverFaultsTheStep(int seed)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        using var log = new LogCapture();
        // A fixed seed repeats the same random choices, so a failing case can be run again.
        var rng = new Random(seed);
        var things = new List<GameObject>();
        host.Load(_ =>
        {
            PhysicsScene.Ground();
            for (int i = 0; i < 6; i++)
            {
                var z = PhysicsScene.Box("Zone" + i, new Vector3(i * 4f - 10f, 1f, 0f), new Vector3(3f, 2f, 3f), trigger: true);
                z.AddComponent<Vandal>().Seed = i;
            }
            for (int i = 0; i < 12; i++)
            {
                var go = PhysicsScene.Box("Thing" + i, new Vector3(rng.Next(-10, 10), 2f + i, rng.Next(-3, 3)), Vector3.One);
                // Boxes 0, 3, 6 and 9 start kinematic and the other eight dynamic, so both kinds
                // meet from the start.
                go.AddComponent<Rigidbody>().IsKinematic = i % 3 == 0;
                // The child collider has no body of its own, so changes to the root also have to
                // deal with a shape further down the hierarchy.
                go.AddChild("Part").AddComponent<SphereCollider>().Radius = 0.4f;
                go.AddComponent<Vandal>();
                things.Add(go);
            }
            things.Add(PhysicsScene.Car(new Vector3(0f, 0.5f, 8f)).Root);
        });
        // Faults.Count is static and may not start at zero, so only its growth during the loop is
        // judged.
        int faults = Faults.Count;
        for (int frame = 0; frame < 600; frame++)
        {
            var go = things[rng.Next(things.Count)];
            // Destroyed objects stay in the list. Picking one uses up a turn of the loop without a
            // step.
            if (go.IsDestroyed) continue;
            switch (rng.Next(12))
            {
                case 0: go.SetActive(!go.ActiveSelf); break;
                case 1: if (go.GetComponent<Rigidbody>() is Rigidbody rb) rb.IsKinematic = !rb.IsKinematic; else go.AddComponent<Rigidbody>(); break;
                // Copies join the list, so they can be changed, copied and destroyed in later
                // turns.
                case 2: things.Add(EngineObject.Instantiate(go, new Vector3(rng.Next(-10, 10), 3f, rng.Next(-3, 3)), Quaternion.Identity)); break;
                // Half the time the object is detached. Otherwise a random parent is used, unless
                // it is destroyed or already below this object, which would close a loop in the
                // hierarchy; then it is detached as well.
                case 3: go.Transform.SetParent(rng.Next(2) == 0 ? null : things[rng.Next(things.Count)].Transform is var p && !p.GameObject.IsDestroyed && !p.IsChildOf(go.Transform) ? p : null); break;
                case 4: EngineObject.Destroy(go.GetComponent<Collider>()); break;
                case 5: go.AddComponent<BoxCollider>().IsTrigger = rng.Next(2) == 0; break;
                case 6: if (go.GetComponent<Collider>() is Collider c) c.IsTrigger = !c.IsTrigger; break;
                case 7: go.GetComponent<Rigidbody>()?.AddForce(new Vector3(rng.Next(-50, 50), 200f, 0f), ForceMode.Impulse); break;
                case 8: go.Transform.Position = new Vector3(rng.Next(-10, 10), 2f, rng.Next(-3, 3)); break;
                // Fills bits 1 to 3 and bits 4 to 6 independently. For example, 5 and 3 give 10 |
                // 48 = 58.
                case 9: if (go.GetComponent<Rigidbody>() is Rigidbody r) r.Constraints = (RigidbodyConstraints)(rng.Next(8) << 1 | rng.Next(8) << 4); break;
                case 10: if (rng.Next(20) == 0) EngineObject.Destroy(go); break;
                // The chance is 1/12 * 1/20 = 1/240 per turn, so about two or three objects go in
                // 600 turns and plenty stay in play.
                case 11: if (go.GetComponent<Collider>() is BoxCollider b) b.Size = new Vector3(rng.Next(1, 3), 1f, 1f); break;
            }
            host.Step();
        }
        // Compared after the loop, so a fault in any of the steps or callbacks fails the test.
        Assert.Equal(faults, Faults.Count);
        Assert.DoesNotContain(log.Errors, e => e.Contains("failed"));
        // Every live rigid body is in the simulation, and nothing else is.
        var world = PhysicsWorld.Current!;
        int live = host.Scene!.FindObjectsOfType<Rigidbody>().Count;
        Assert.Equal(live, world.BodyCount);
    }
}
