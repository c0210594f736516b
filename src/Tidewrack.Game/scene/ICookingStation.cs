namespace Tidewrack.Game.Scene;

/// <summary>The grill: a station that knows which of four foods it holds (1 fish, 2 meat, 3 potato, 4 shark meat, 0 none).</summary>
public interface ICookingStation : IWorkStation
{
    int CookType { get; }

    /// <summary>Starts cooking the food of that kind (true), or empties the grill (false, 0).</summary>
    void SwitchState(bool switcher, int typeOb);
}
