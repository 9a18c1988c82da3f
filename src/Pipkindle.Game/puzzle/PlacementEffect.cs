using System.Collections;
using Pipkindle.Engine;

/// <summary>
/// The short effect a page shows where a part was placed: the effect object appears up and to the
/// right of the place for 0.3 s. The game page and the cake page share it.
/// </summary>
public static class PlacementEffect
{
    static readonly Vec3 Offset = new(80, 90, 0);
    const float Seconds = 0.3f;

    public static void Show(Behaviour page, SceneObject? effect, Vec3 place)
    {
        if (effect != null)
        {
            effect.SetActive(true);
            effect.Position = place + Offset;
        }
        page.StartRoutine(Hide(effect));
    }

    static IEnumerator Hide(SceneObject? effect)
    {
        yield return new WaitForSeconds(Seconds);
        effect?.SetActive(false);
    }
}
