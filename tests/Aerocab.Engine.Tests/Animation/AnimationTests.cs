/*
 * Tests clip playback by stepping a headless host in frames of 0.05 s and reading back transforms,
 * events and playing states. Each test gets its own scene from Figure: a looping one-second walk
 * that swings the arm and fires an event, and a one-second clip that moves the root and plays
 * once. The test then starts clips by name and steps the host. The host comes back undisposed, so
 * each test takes it over with a using declaration.
 */
using System.Numerics;
using Xunit;

namespace Aerocab.Engine.Tests.Animation;

public class AnimationTests
{
    /// <summary>
    /// Sits on the same object as the animation. The walk clip names Footstep in a string, so
    /// renaming the method breaks the event without a compile error.
    /// </summary>
    private sealed class EventSink : Behaviour
    {
        public int Steps;

        public void Footstep() => Steps++;
    }

    private static (HeadlessHost, Engine.Animation, Transform arm, EventSink sink) Figure()
    {
        var host = new HeadlessHost(frameTime: 0.05f);
        Engine.Animation anim = null!;
        Transform arm = null!;
        EventSink sink = null!;
        host.Load(_ =>
        {
            var man = new GameObject("girl");
            arm = man.AddChild("Body").AddChild("Arm").Transform;
            anim = man.AddComponent<Engine.Animation>();
            sink = man.AddComponent<EventSink>();
            var walk = new AnimationClip("Walk", WrapMode.Loop);
            // The first and last keys are equal, so the swing has no jump where the loop wraps.
            walk.Curve("Body/Arm", AnimatedProperty.LocalEulerAngles).Key(0f, new Vector3(-30f, 0f, 0f)).Key(0.5f, new Vector3(30f, 0f, 0f)).Key(1f, new Vector3(-30f, 0f, 0f));
            walk.AddEvent(0.25f, "Footstep");
            anim.AddClip(walk);
            var sit = new AnimationClip("car_enter_wo_door_open");
            sit.Curve("", AnimatedProperty.LocalPosition).Key(0f, Vector3.Zero).Key(1f, new Vector3(0f, -0.5f, 1f));
            anim.AddClip(sit);
            // Nothing may start by itself: the tests choose the clip, and the copy test expects
            // the original to stay still.
            anim.PlayAutomatically = false;
        });
        return (host, anim, arm, sink);
    }

    [Fact]
    public void ALoopingClipMovesItsPartByPathAndFiresItsEventsEveryLap()
    {
        var (host, anim, arm, sink) = Figure();
        using var scope = host;
        Assert.True(anim.Play("Walk"));
        host.StepSeconds(0.5f);
        // Half a second lands on the middle key, where the arm is at +30 degrees.
        Assert.Equal(30f, MathUtil.DeltaAngle(0f, arm.LocalEulerAngles.X), 1f);
        host.StepSeconds(2f);
        Assert.True(anim.IsPlaying("Walk"));
        Assert.Equal(3, sink.Steps);     // at 0.25, 1.25 and 2.25 s
        anim["Walk"]!.Speed = 2f;
        host.StepSeconds(1f);
        // At double speed one second runs the clip from 2.5 to 4.5 s, past the events at 3.25 and
        // 4.25.
        Assert.Equal(5, sink.Steps);
        float t = anim["Walk"]!.Time;
        anim.Play("Walk");                      // already playing: no rewind
        Assert.Equal(t, anim["Walk"]!.Time);
        Assert.False(anim.Play("Dance"));
    }

    [Fact]
    public void CrossFadingBlendsToTheNewClipWhichEndsOnceAndSaysSo()
    {
        var (host, anim, arm, _) = Figure();
        using var scope = host;
        var ended = new List<string>();
        anim.ClipEnded += ended.Add;
        var root = anim.Transform;
        anim.Play("Walk");
        host.StepSeconds(0.3f);
        Assert.True(anim.CrossFade("car_enter_wo_door_open", 0.2f));
        // One frame is 0.05 s into a 0.2 s fade, so both clips still have a share in the pose.
        host.Step();
        Assert.True(anim.IsPlaying("Walk") && anim.IsPlaying("car_enter_wo_door_open"), "both during the fade");
        host.StepSeconds(0.3f);
        Assert.False(anim.IsPlaying("Walk"));
        host.StepSeconds(1f);
        Assert.False(anim.IsPlayingAny);
        // Walk was faded out rather than played to its end, so it is not reported.
        Assert.Equal(new[] { "car_enter_wo_door_open" }, ended);
        Assert.Equal(new Vector3(0f, -0.5f, 1f), root.LocalPosition);   // the end pose stays
        anim.Play("Walk");
        anim.Stop();
        Assert.False(anim.IsPlayingAny);
    }

    [Fact]
    public void ACopyPlaysTheSameClipsOnItsOwnParts()
    {
        var (host, anim, arm, _) = Figure();
        using var scope = host;
        var copy = EngineObject.Instantiate(anim.GameObject);
        var copyAnim = copy.GetComponent<Engine.Animation>()!;
        Assert.Equal(2, copyAnim.ClipCount);
        Assert.True(copyAnim.Play("Walk"));
        host.StepSeconds(0.5f);
        Assert.Equal(30f, MathUtil.DeltaAngle(0f, copy.Transform.Find("Body/Arm")!.LocalEulerAngles.X), 1f);
        Assert.False(anim.IsPlaying("Walk"));
        // The original arm is unmoved, which shows that the copied clips drive the copy's own
        // parts.
        Assert.Equal(0f, arm.LocalEulerAngles.X, 1f);
    }
}
