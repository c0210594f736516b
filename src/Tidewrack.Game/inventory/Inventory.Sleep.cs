using System.Collections;
using Tidewrack.Engine.Routines;

namespace Tidewrack.Game.Inventory;

/// <summary>Sleeping in a hammock: the HUD gives way to the sleep view while the sleep value fills up.</summary>
public sealed partial class Inventory
{
    /// <summary>Asleep: the sleep value rises by 0.2 each tenth of <paramref name="time"/> until it is full.</summary>
    public IEnumerator Sleep(float time)
    {
        var step = time / 10f;
        sleepEffect?.SetActive(true);
        imSleep = true;
        playerUI?.HideUI(true);
        if (Controller is { } controller)
        {
            controller.InBed = true;
        }

        sleepCamera?.SetActive(true);
        while (playerStats is { IsDestroyed: false } stats && stats.sleepValue < 1f)
        {
            yield return Wait.Seconds(step);
            stats.Sleep = stats.sleepValue + 0.2f;
        }

        sleepCamera?.SetActive(false);
        if (Controller is { } awake)
        {
            awake.InBed = false;
        }

        playerUI?.HideUI(false);
        imSleep = false;
        sleepEffect?.SetActive(false);
    }
}
