/*
 * Builds the customer templates that the gameplay scene hands to its vehicle manager. Templates
 * calls Customer once per kind; Customer has GamePlayModels build the jointed body, then adds
 * three animation clips, physics, navigation and the TowardsCar component. The clips address body
 * parts by path, such as "Model/LegL", so these paths must match the object names that AddPerson
 * creates.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Gameplay;

namespace Aerocab.Scenes.GamePlay;

/// <summary>
/// The six customer templates ("boy", "girl", "lady", "criminal", "cop", "spy"): low-poly people
/// with a walk, a step out of the car and a sit-in, a rigid body, a navigation agent, a capsule
/// collider and the walk to the taxi.
/// </summary>
public static class GamePlayPeople
{
    /// <summary>
    /// Kinds and styles are paired by index, so both tables must keep the same order; fewer styles
    /// than kinds throws an index error here.
    /// </summary>
    public static GameObject[] Templates()
    {
        var list = new GameObject[GamePlayContent.CustomerKinds.Length];
        for (int i = 0; i < list.Length; i++)
            list[i] = Customer(GamePlayContent.CustomerKinds[i], GamePlayContent.PersonStyles[i]);
        return list;
    }

    public static GameObject Customer(string kind, GamePlayModels.PersonStyle style)
    {
        var person = GameObject.CreateTemplate(kind);
        GamePlayModels.AddPerson(person, kind, style);

        var anim = person.AddComponent<Animation>();
        anim.PlayAutomatically = false;
        anim.AddClip(Walk());
        anim.AddClip(ExitingCar());
        anim.AddClip(SitIn());

        var body = person.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var agent = person.AddComponent<NavMeshAgent>();
        agent.Speed = 2.6f;
        agent.StoppingDistance = 0.1f;
        agent.Radius = 0.3f;
        var capsule = person.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = style.Height;
        // Half the height as centre puts the capsule's lower end at the person's origin, where the
        // shoe soles are: a height of 1.75 gives 0.875.
        capsule.Center = new Vector3(0, style.Height * 0.5f, 0);
        person.AddComponent<TowardsCar>();
        return person;
    }

    /// <summary>
    /// Walk derives each limb's swing from its index, so arms must come before legs and left before
    /// right.
    /// </summary>
    private static readonly string[] Limbs = { "Model/ArmL", "Model/ArmR", "Model/LegL", "Model/LegR" };

    private static AnimationClip Walk()
    {
        var clip = new AnimationClip("Walk", WrapMode.Loop);
        const float step = 0.5f;
        for (int i = 0; i < Limbs.Length; i++)
        {
            // Opposite arm and leg swing together: the signs come out as ArmL +1, ArmR -1, LegL
            // -1, LegR +1, so at time 0 ArmL is at +32 degrees and LegR at +28.
            float sign = i % 2 == 0 ? 1f : -1f;
            if (i >= 2) sign = -sign;
            float swing = i < 2 ? 32f : 28f;
            // The keys at 0 and 1 second are equal, so the loop restarts without a jump.
            clip.Curve(Limbs[i], AnimatedProperty.LocalEulerAngles)
                .Key(0f, new Vector3(sign * swing, 0, 0))
                .Key(step, new Vector3(-sign * swing, 0, 0))
                .Key(step * 2f, new Vector3(sign * swing, 0, 0));
        }
        // The body bobs twice a stride.
        clip.Curve("Model/Torso", AnimatedProperty.LocalPosition)
            .Key(0f, new Vector3(0, 1.0f, 0)).Key(step * 0.5f, new Vector3(0, 1.04f, 0))
            .Key(step, new Vector3(0, 1.0f, 0)).Key(step * 1.5f, new Vector3(0, 1.04f, 0)).Key(step * 2f, new Vector3(0, 1.0f, 0));
        return clip;
    }

    /// <summary>Stands up out of the seat and takes a step away from the door.</summary>
    private static AnimationClip ExitingCar()
    {
        var clip = new AnimationClip("exiting_car", WrapMode.ClampForever);
        // Only the child "Model" moves; the collider and agent sit on the person and stay put.
        // ClampForever leaves the figure 0.9 ahead of that root.
        clip.Curve("Model", AnimatedProperty.LocalPosition).Key(0f, new Vector3(0, -0.45f, -0.7f)).Key(1.2f, new Vector3(0, 0, 0)).Key(2.2f, new Vector3(0, 0, 0.9f));
        // Both legs straighten by 1.2, just as the model reaches standing height, then swing
        // opposite ways at 1.7 for the step.
        clip.Curve("Model/LegL", AnimatedProperty.LocalEulerAngles).Key(0f, new Vector3(-80, 0, 0)).Key(1.2f, Vector3.Zero).Key(1.7f, new Vector3(-25, 0, 0)).Key(2.2f, Vector3.Zero);
        clip.Curve("Model/LegR", AnimatedProperty.LocalEulerAngles).Key(0f, new Vector3(-80, 0, 0)).Key(1.2f, Vector3.Zero).Key(1.7f, new Vector3(20, 0, 0)).Key(2.2f, Vector3.Zero);
        // A wave goodbye.
        clip.Curve("Model/ArmR", AnimatedProperty.LocalEulerAngles).Key(0f, Vector3.Zero).Key(2.2f, Vector3.Zero)
            .Key(2.6f, new Vector3(0, 0, 150)).Key(3.0f, new Vector3(0, 0, 120)).Key(3.4f, new Vector3(0, 0, 150)).Key(3.8f, Vector3.Zero);
        return clip;
    }

    /// <summary>Ducks through the open door and sits down out of sight.</summary>
    private static AnimationClip SitIn()
    {
        var clip = new AnimationClip("car_enter_wo_door_open", WrapMode.ClampForever);
        clip.Curve("Model", AnimatedProperty.LocalPosition).Key(0f, Vector3.Zero).Key(0.6f, new Vector3(0, -0.3f, 0.4f)).Key(1.2f, new Vector3(0, -0.45f, 1.0f));
        // Shrinking starts at 0.9, while the figure is still sinking, and ends at 1.3;
        // ClampForever then keeps it at a hundredth of its size.
        clip.Curve("Model", AnimatedProperty.LocalScale).Key(0f, Vector3.One).Key(0.9f, Vector3.One).Key(1.3f, new Vector3(0.01f, 0.01f, 0.01f));
        clip.Curve("Model/LegL", AnimatedProperty.LocalEulerAngles).Key(0f, Vector3.Zero).Key(1.0f, new Vector3(-80, 0, 0));
        clip.Curve("Model/LegR", AnimatedProperty.LocalEulerAngles).Key(0f, Vector3.Zero).Key(1.0f, new Vector3(-80, 0, 0));
        clip.Curve("Model/Torso", AnimatedProperty.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.6f, new Vector3(25, 0, 0)).Key(1.2f, Vector3.Zero);
        return clip;
    }
}
