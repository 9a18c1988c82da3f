/*
 * Each public method answers one tap by playing a sound and starting coroutines, the last of which
 * destroys the object. Bubbles and rockets borrow a burst object from the shared SuccessEfect,
 * picked by the object's own name, so the delayed coroutine must hide that burst again before it
 * destroys the tapped object.
 */
using System.Collections;
using Pipkindle.Engine;
using Tessellon;

/// <summary>
/// The tap reactions of a balloon, bubble or rocket: a balloon pops and goes 0.95 s later; a bubble
/// or rocket vanishes at once and shows its colour's burst for 0.3 s.
/// </summary>
public class Ballon : Behaviour
{
    static SuccessEfect? Effects => SuccessEfect.instance;

    public void ballon()
    {
        StartRoutine(cancelPress());
        AudioClips.instance?.ExplodeSFX();
        StartRoutine(destoryBallon());
    }

    IEnumerator cancelPress()
    {
        yield return new WaitForSeconds(0.05f);
        Obj.GetComponent<Animator>()?.SetBool("play", false);
    }

    IEnumerator destoryBallon()
    {
        yield return new WaitForSeconds(0.95f);
        Destroy(Obj);
    }

    /// <summary>
    /// Looked up once to show the burst and again 0.3 s later to hide it, so the name must not
    /// change in between. Any other name gives null: no burst, but the object still goes.
    /// </summary>
    SceneObject? BubbleBurst() => Obj.Name switch
    {
        "redbubble" => Effects?.bubbleEffect,
        "bluebubble" => Effects?.blueBubbleEffect,
        "purplebubble" => Effects?.purpleBubbleEffect,
        _ => null,
    };

    SceneObject? RocketBurst() => Obj.Name switch
    {
        "redrocket" => Effects?.rocketEffect,
        "bluerocket" => Effects?.blueRocketEffect,
        "purplerocket" => Effects?.purpleRocketEffect,
        _ => null,
    };

    void Burst(SceneObject? burst)
    {
        if (burst != null)
        {
            burst.SetActive(true);
            burst.Position = Obj.Position;
        }
        // Only the picture is switched off here; the object has to stay until its coroutine has
        // hidden the burst.
        var img = Obj.GetComponent<UIImage>();
        if (img != null) img.Enabled = false;
    }

    public void bubbleEffect()
    {
        AudioClips.instance?.bubbleSFX();
        Burst(BubbleBurst());
        StartRoutine(cancelEffect());
    }

    public void rocketEffect()
    {
        AudioClips.instance?.RocketSFX();
        Burst(RocketBurst());
        StartRoutine(cancelRockEffect());
    }

    IEnumerator cancelEffect()
    {
        yield return new WaitForSeconds(0.3f);
        BubbleBurst()?.SetActive(false);
        Destroy(Obj);
    }

    IEnumerator cancelRockEffect()
    {
        yield return new WaitForSeconds(0.3f);
        RocketBurst()?.SetActive(false);
        Destroy(Obj);
    }
}
