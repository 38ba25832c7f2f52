/*
 * Runs one endless routine that waits a random time and then sets the trigger. OnStart starts it
 * when autoInit is set, Initialize starts it once an animator is handed over, and destroying the
 * component stops it.
 */
using System.Collections;
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Routines;

/// <summary>Fires an animation trigger again and again, each time after a random wait between the least and the most seconds.</summary>
public class RandomTriggerSender : Component
{
    public Vector2 randomTime = new(2f, 4f);
    public string triggerName = "";
    public Animator? MyAnimator;
    public bool autoInit;
    private bool looping;

    protected override void OnStart()
    {
        if (autoInit) StartLoop();
    }

    public void Initialize(Animator? controller)
    {
        MyAnimator = controller;
        StartLoop();
    }

    private void StartLoop()
    {
        // A repeated start, such as Initialize after autoInit, only swaps the animator; a second
        // loop would double the triggers.
        if (looping) return;
        looping = true;
        StartRoutine(Loop());
    }

    private readonly SecondsWait pause = Wait.Seconds(0f);

    private IEnumerator Loop()
    {
        while (true)
        {
            yield return pause.For(SharedRandom.Range(randomTime.X, randomTime.Y));
            if (MyAnimator.IsAlive()) MyAnimator!.SetTrigger(triggerName);
        }
    }

    protected override void OnDestroy() => StopAllRoutines();
}
