using Tidewrack.Engine.Objects;

namespace Tidewrack.Game.Stations;

/// <summary>The stove: flour bakes into bread in ten steps of 15 seconds. Its off call shares the mill's name.</summary>
public sealed class Stove : WorkStation
{
    public SceneObject? fireObject;

    protected override float StepSeconds => 15f;

    protected override string OffCall => "OffMill";

    protected override void SetUp() => fireObject?.SetActive(false);

    protected override void Started(bool switcher, float progress, int type)
    {
        if (switcher)
        {
            fireObject?.SetActive(true);
        }
    }

    protected override void Finished()
    {
        base.Finished();
        fireObject?.SetActive(false);
    }

    protected override void ShowState()
    {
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
