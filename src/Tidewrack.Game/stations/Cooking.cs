using Tidewrack.Engine.Objects;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Scene;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Game.Stations;

/// <summary>
/// The grill: one fish, meat, potato or piece of shark meat cooks in ten steps of 7 seconds over a fire. The food lies
/// on the grate from the start until it is taken; the fire burns until the routine ends.
/// </summary>
public sealed class Cooking : WorkStation, ICookingStation
{
    public const int None = 0;
    public const int Fish = 1;
    public const int Meat = 2;
    public const int Potato = 3;
    public const int SharkMeat = 4;

    public SceneObject? fireObject;
    public SceneObject? meatObject;
    public SceneObject? fishObject;
    public SceneObject? potatoObject;
    public SceneObject? sharkObject;

    private static readonly NetValueType[] Layout = [NetValueType.Bool, NetValueType.Float, NetValueType.Int];

    /// <summary>The food on the grill (0 none, 1 fish, 2 meat, 3 potato, 4 shark meat): the block's int, written through its setter.</summary>
    public int CookType
    {
        get => craftedItem?.SomeIntValue ?? None;
        set
        {
            if (craftedItem is { } values)
            {
                values.SomeIntValue = value;
            }
        }
    }

    public override IReadOnlyList<NetValueType> StateLayout => Layout;

    protected override float StepSeconds => 7f;

    /// <summary>What the grill gives for a food kind, one of it; null for any other kind.</summary>
    public static string? Product(int kind) => kind switch
    {
        Fish => "FishCooked",
        Meat => "MeatCooked",
        Potato => "PotatoCooked",
        SharkMeat => "SharkCooked",
        _ => null,
    };

    /// <summary>The input a food kind takes.</summary>
    public static string? Input(int kind) => kind switch
    {
        Fish => "Fish",
        Meat => "Meat",
        Potato => "Potato",
        SharkMeat => "SharkMeat",
        _ => null,
    };

    /// <summary>
    /// Puts a food of the kind on an empty grill, or empties a cooked one. A food on a busy grill, an unknown kind and a
    /// take from a grill that is not done are refused.
    /// </summary>
    public void SwitchState(bool switcher, int typeOb)
    {
        if (switcher && !ImWorking)
        {
            if (Input(typeOb) is not null)
            {
                Send("Switch", true, 0f, typeOb);
            }
        }
        else if (!switcher && IsReady)
        {
            Send(OffCall, false);
        }
    }

    public override void SwitchState(bool switcher) => SwitchState(switcher, None);

    public override void WriteState(StateWriter writer)
    {
        base.WriteState(writer);
        writer.Write(CookType);
    }

    protected override bool ReadMore(StateReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var kind = Kind(reader.ReadInt());
        var changed = kind != CookType;
        CookType = kind;
        return changed;
    }

    protected override void Resume()
    {
        if (ImWorking)
        {
            Send("Switch", true, WorkProgress, CookType);
        }
    }

    protected override void SetUp() => fireObject?.SetActive(false);

    protected override void SetKind(int type)
    {
        var kind = Kind(type);
        if (CookType != kind)
        {
            CookType = kind;
        }
    }

    protected override void ClearKind() => CookType = None;

    protected override void Started(bool switcher, float progress, int type)
    {
        ShowFood(CookType);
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

    protected override void Emptied(bool switcher) => ShowFood(None);

    protected override void ShowState()
    {
        ShowFood(ImWorking ? CookType : None);
        if (!ImWorking)
        {
            fireObject?.SetActive(false);
        }
        else if (WorkProgress < 1f)
        {
            fireObject?.SetActive(true);
        }
    }

    private void ShowFood(int kind)
    {
        fishObject?.SetActive(kind == Fish);
        meatObject?.SetActive(kind == Meat);
        potatoObject?.SetActive(kind == Potato);
        sharkObject?.SetActive(kind == SharkMeat);
    }

    private static int Kind(int type) => type is >= None and <= SharkMeat ? type : None;
}
