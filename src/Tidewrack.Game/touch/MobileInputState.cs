namespace Tidewrack.Game.TouchControls;

/// <summary>The controls registry's values of one runtime (several peers in one process each have their own).</summary>
public sealed class MobileInputState
{
    public MobileInput? m_Instance;

    public bool m_Active;

    public bool m_Inited;

    public List<ControllerBase> m_AllControllers = [];

    public List<AxesBasedController> m_AbControllers = [];

    public List<MobileButton> m_Buttons = [];
}
