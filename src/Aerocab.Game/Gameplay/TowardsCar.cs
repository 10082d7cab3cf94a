/*
 * Sends a character over the nav mesh to the object tagged CutsceneCube, trying again each frame
 * until the agent is active and that object exists; touching a collider named Cube then stops the
 * walk and blends into the sitting clip.
 */
using Aerocab.Engine;

namespace Aerocab.Game.Gameplay;

/// <summary>Walks a boarding customer to the taxi's door and sits them in when they touch it.</summary>
public class TowardsCar : Behaviour
{
    public Animation? anim;
    public GameObject? myCar;
    public NavMeshAgent? agent;
    /// <summary>
    /// Set once a destination has been handed over; from then on Update returns early, so a target
    /// that moves later is not followed.
    /// </summary>
    public bool done;

    protected override void Start()
    {
        anim = GetComponent<Animation>();
        myCar = GameObject.FindWithTag("CutsceneCube");
        agent = GetComponent<NavMeshAgent>();
        agent!.Enabled = true;
        TrySend();
    }

    protected override void Update()
    {
        if (done) return;
        myCar = GameObject.FindWithTag("CutsceneCube");
        TrySend();
    }

    private void TrySend()
    {
        if (agent!.IsActiveAndEnabled && myCar != null)
        {
            agent.SetDestination(myCar.Transform.Position);
            done = true;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name == "Cube") sitInCarAnimation();
    }

    public void sitInCarAnimation()
    {
        agent!.Stop();
        var body = GetComponent<Rigidbody>();
        if (body != null) Destroy(body);
        anim!.CrossFade("car_enter_wo_door_open", 0.2f);
    }
}
