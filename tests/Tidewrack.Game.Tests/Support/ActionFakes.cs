using Tidewrack.Engine.Objects;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Player;
using Tidewrack.Game.Scene;
using Tidewrack.Game.Sea;

namespace Tidewrack.Game.Tests.Support;

/// <summary>A work station, planter or palm the action button talks to: its flags set by the test, its switches kept.</summary>
public class FakeStation : Component, IWorkStation
{
    public bool ImWorking { get; set; }

    public float WorkProgress { get; set; }

    public List<(bool On, int Kind)> Switches { get; } = [];

    public void SwitchState(bool switcher) => Switches.Add((switcher, -1));
}

/// <summary>The grill: a station that also knows the food on it.</summary>
public sealed class FakeGrill : FakeStation, ICookingStation
{
    public int CookType { get; set; }

    public void SwitchState(bool switcher, int typeOb) => Switches.Add((switcher, typeOb));
}

public sealed class FakeChest : Component, IChest
{
    public bool Open { get; private set; }

    public bool ChestSwitch() => Open = !Open;
}

/// <summary>Building as the action button sees it: build mode switched on by choosing a block, every call kept.</summary>
public sealed class FakeBuilding : Component, IBuildMode
{
    public List<string> Calls { get; } = [];

    public bool IsBuilding
    {
        get => CharacterProperties.Of(Runtime).isBuilding;
        set => CharacterProperties.Of(Runtime).isBuilding = value;
    }

    public bool IsRemoving
    {
        get => CharacterProperties.Of(Runtime).isRemoving;
        set => CharacterProperties.Of(Runtime).isRemoving = value;
    }

    public void SelectBuild(string name)
    {
        Calls.Add("SelectBuild " + name);
        CharacterProperties.Of(Runtime).isBuilding = true;
    }

    public void BuildingClick() => Calls.Add("BuildingClick");

    public void RotateClick() => Calls.Add("RotateClick");

    public void RemoveClick() => Calls.Add("RemoveClick");
}

public sealed class FakeTools : Component, IToolEffects
{
    public List<string> Blows { get; } = [];

    public void UseAxe(int dmg) => Blows.Add($"axe {dmg}");

    public void UseSpear(int dmg, float radius) => Blows.Add($"spear {dmg} within {radius}");
}
