/*
 * Shows a work station's run through two scene objects, switched in hooks overridden from
 * WorkStation, whose working flag and progress ShowState reads.
 */
using Tidewrack.Engine.Objects;

namespace Tidewrack.Game.Stations;

/// <summary>The water filter: a bottle of sea water boils clean over a fire in ten steps of 5 seconds.</summary>
public sealed class Filtr : WorkStation
{
    public SceneObject? fireObject;
    public SceneObject? bobObject;

    protected override float StepSeconds => 5f;

    protected override void SetUp()
    {
        fireObject?.SetActive(false);
        bobObject?.SetActive(false);
    }

    protected override void Started(bool switcher, float progress, int type)
    {
        if (switcher)
        {
            fireObject?.SetActive(true);
            bobObject?.SetActive(true);
        }
    }

    /// <summary>
    /// Only the fire goes out here; bobObject stays as it is until Emptied or ShowState hides it.
    /// </summary>
    protected override void Finished()
    {
        base.Finished();
        fireObject?.SetActive(false);
    }

    protected override void Emptied(bool switcher) => bobObject?.SetActive(false);

    /// <summary>
    /// Sets the objects from current state, not from an event: working at 0.4 shows both, idle
    /// hides both, and working at 1 leaves the fire untouched.
    /// </summary>
    protected override void ShowState()
    {
        bobObject?.SetActive(ImWorking);
        if (!ImWorking)
        {
            fireObject?.SetActive(false);
        }
        else if (WorkProgress < 1f)
        {
            fireObject?.SetActive(true);
        }
    }
}
