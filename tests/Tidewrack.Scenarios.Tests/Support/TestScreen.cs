/*
 * Runs the game's own authorization scene builder, then hangs new objects under one "Screen"
 * object and wires them into an AccountAuthorization. That component and the scene tree refer to
 * the same Field and Toggle instances, so a value set through either route is seen through the
 * other. Each call builds its own set and shares no state with earlier ones.
 */
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Objects;
using Tidewrack.Game.Account;
using Tidewrack.Game.Platform;

namespace Tidewrack.Scenarios.Tests.Support;

/// <summary>The sign-in screen with stand-in widgets that only hold their values, for driving it without a window.</summary>
public static class TestScreen
{
    public static void Build(GameRuntime runtime)
    {
        AuthorizationScene.Build(runtime);
        var screen = runtime.CreateObject("Screen");
        // Without a widget the part is a bare child object, as for "ViewPanel".
        SceneObject Part(string name, Component? widget = null)
        {
            var part = runtime.CreateObject(name, screen.Transform);
            if (widget is not null)
                part.Add(widget);
            return part;
        }

        var authorization = new AccountAuthorization
        {
            animatorView = new Animator(),
            animatorReset = new Animator(),
            emailObject = Part("Email", new Field()),
            passwordObject = Part("Password", new Field()),
            nicknameObject = Part("Nickname", new Field()),
            rememberObject = Part("Remember", new Toggle()),
            viewPanelObject = Part("ViewPanel"),
            overPanels = Part("OverPanels"),
            gdprPanel = Part("Consent"),
            resetBtn = Part("ResetButton"),
            buttonsCnt = Part("SignInButtons"),
            gameServiceObject = Part("GameServiceButton"),
            loadingPanel = Part("Loading"),
        };
        // These members take the widget, not its object; Get finds the Field that Part has just
        // added.
        authorization.informer = Part("Informer", new Field()).Get<Field>()!;
        authorization.panelLabel = Part("Title", new Field()).Get<Field>()!;
        authorization.resetEmailField = Part("ResetEmail", new Field()).Get<Field>()!;
        authorization.loadingPanel.SetActive(false);
        authorization.gdprPanel.SetActive(false);
        // Added last, so the component joins the object with its widgets assigned and both panels
        // already inactive.
        screen.Add(authorization);
    }

    public sealed class Field : Component, ITextInput, ITextLabel
    {
        public string Text { get; set; } = "";
    }

    public sealed class Toggle : Component, IToggleSwitch
    {
        public bool IsOn { get; set; }
    }

    public sealed class Animator : IPanelAnimator
    {
        /// <summary>
        /// Keeps call order and repeats: playing one state twice leaves two entries.
        /// </summary>
        public List<string> Played { get; } = [];

        public void Play(string state) => Played.Add(state);
    }
}
