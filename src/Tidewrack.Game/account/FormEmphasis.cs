using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;

namespace Tidewrack.Game.Account;

/// <summary>
/// Gives the form's main action the warm button: "sign in" while the form signs in, "register" while it registers
/// (the nickname input is shown only then).
/// </summary>
public sealed class FormEmphasis : Component
{
    public UiButton? signIn;
    public UiButton? signUp;
    public SceneObject? nickname;

    public Colour primary;
    public Colour primaryText;
    public Colour secondary;
    public Colour secondaryText = Colour.White;

    private bool? _registering;

    protected override void LateTick()
    {
        var registering = nickname?.ActiveSelf ?? false;
        if (registering == _registering)
            return;
        _registering = registering;
        Paint(signIn, !registering);
        Paint(signUp, registering);
    }

    private void Paint(UiButton? button, bool main)
    {
        if (button?.TargetGraphic is { } graphic)
            graphic.Colour = main ? primary : secondary;
        if (button?.Label is { } label)
        {
            label.Colour = main ? primaryText : secondaryText;
            label.Bold = main;
        }
    }
}
