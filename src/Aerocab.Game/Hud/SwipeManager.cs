/*
 * Each frame Update records where and when the mouse button or a touch goes down, and on release
 * hands the two points to CheckSwipe, which fires an event for each axis that moved far enough
 * within the time limit. Mouse and touches share the same fields, so a new press replaces the
 * gesture being followed.
 */
using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Game.Hud;

/// <summary>Recognises quick swipes of a finger or the mouse and fires one of four notifications.</summary>
public class SwipeManager : Behaviour
{
    public float swipeThreshold = 50f;
    public float timeThreshold = 0.3f;
    public SceneEvent OnSwipeLeft = new();
    public SceneEvent OnSwipeRight = new();
    public SceneEvent OnSwipeUp = new();
    public SceneEvent OnSwipeDown = new();
    /// <summary>
    /// At release this holds the release point while fingerUp still holds the press point;
    /// CheckSwipe depends on that pairing.
    /// </summary>
    public Vector2 fingerDown;
    public DateTime fingerDownTime;
    public Vector2 fingerUp;
    public DateTime fingerUpTime;

    /// <summary>Swipes are timed on the wall clock, so a slowed game clock does not change them; tests set it.</summary>
    [NonSerialized] public Func<DateTime> Clock = () => DateTime.Now;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            fingerDown = Input.MousePosition;
            fingerUp = Input.MousePosition;
            fingerDownTime = Clock();
        }
        if (Input.GetMouseButtonUp(0))
        {
            fingerDown = Input.MousePosition;
            fingerUpTime = Clock();
            CheckSwipe();
        }
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.Phase == TouchPhase.Began)
            {
                fingerDown = touch.Position;
                fingerUp = touch.Position;
                fingerDownTime = Clock();
            }
            if (touch.Phase == TouchPhase.Ended)
            {
                fingerDown = touch.Position;
                fingerUpTime = Clock();
                CheckSwipe();
            }
        }
    }

    private void CheckSwipe()
    {
        // A gesture lasting exactly timeThreshold still passes.
        if ((fingerUpTime - fingerDownTime).TotalSeconds > timeThreshold) return;
        // Release minus press, so positive is rightward: from x 100 to 180 gives 80, past the
        // default 50.
        float dx = fingerDown.X - fingerUp.X;
        if (MathF.Abs(dx) > swipeThreshold)
        {
            if (dx > 0) OnSwipeRight.Invoke();
            else if (dx < 0) OnSwipeLeft.Invoke();
        }
        // The axes are tested separately, so a diagonal swipe can fire two events.
        float dy = fingerDown.Y - fingerUp.Y;
        if (MathF.Abs(dy) > swipeThreshold)
        {
            if (dy > 0) OnSwipeUp.Invoke();
            else if (dy < 0) OnSwipeDown.Invoke();
        }
        fingerUp = fingerDown;
    }
}
