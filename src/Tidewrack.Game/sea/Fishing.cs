using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Platform.Network;

namespace Tidewrack.Game.Sea;

/// <summary>
/// The fishing rod, on the float's holder at the rod's tip (the object the float calls show and hide; its first child
/// is the float). Shown, it throws the float onto the water along the player's view; on the player's own peer a fish
/// bites after 20 seconds: the catch button shows and the float is tugged, and a press before 23 seconds lands a fish,
/// after that it got away and the rod is reeled in. Every peer draws the line from the float to the rod; the other
/// peers throw their float the same way, so they see it land where the player's does.
/// </summary>
public sealed class Fishing : Component
{
    /// <summary>Seconds from the throw until a fish bites, and until it gets away.</summary>
    public const float BiteAt = 20f;
    public const float GoneAt = 23f;

    /// <summary>The throw's impulse along the view.</summary>
    public const float Throw = 6f;

    private const int LinePoints = 8;

    // Authored with the character and the HUD.
    public SceneObject? defaultBtn;
    public Sprite? catchIcon;
    public IRodUser? playerController;
    public IFishCatch? inventory;
    public Transform? tCamera;

    // Run-time state.
    public bool fishing;
    public float fishingTime;
    public Transform? tFloat;
    public Body? _rigidbody;
    public LineDrawer? lineRenderer;
    public Component? animator;
    public UiButton? catched;
    public NetworkIdentity? pw;

    private bool _setUp;

    /// <summary>Whether this peer runs the fishing itself: the float belongs to its player.</summary>
    private bool IsOwner => pw?.IsMine == true;

    /// <summary>The player's own peer hands over the catch button and the inventory (the rod may not have been shown yet).</summary>
    public void Attach(SceneObject? catchButton, IFishCatch? catches)
    {
        defaultBtn = catchButton;
        inventory = catches;
        _setUp = false;
    }

    protected override void Wake() => SetUp();

    protected override void OnEnabled()
    {
        SetUp();
        fishing = true;
        if (tFloat is not null)
        {
            tFloat.SetParent(Transform, keepWorldPose: false);
            tFloat.LocalPosition = Vector3.Zero;
        }
    }

    protected override void OnDisabled() => ResetRog(true);

    protected override void OnDestroyed()
    {
        // A float out on the water is no longer under the character: it goes with it.
        if (tFloat is { Object.IsDestroyed: false } bob && !bob.IsChildOf(Transform))
        {
            bob.Object.Destroy();
        }
    }

    protected override void LateTick()
    {
        SetUp();
        if (tFloat is null)
        {
            return;
        }

        if (fishing)
        {
            CastFloat();
        }
        else if (IsOwner)
        {
            Wait(Runtime.Clock.FrameTime);
        }

        DrawLine();
        if (Transform.ChildCount > 0 && Transform.GetChild(0) == tFloat)
        {
            tFloat.SetParent(null, keepWorldPose: true);
        }
    }

    /// <summary>Back at the rod: with the reel-in (the player's own end of a try), or without it (the rod was put away).</summary>
    public void ResetRog(bool isDisable)
    {
        if (tFloat is not null)
        {
            // Even when the rod was put away, so the float never stays behind on the water.
            tFloat.SetParent(Transform, keepWorldPose: false);
        }

        if (!isDisable && IsOwner)
        {
            playerController?.AnimatorPlay(7f);
        }

        fishingTime = 0f;
        Dip(0f);
        if (animator is not null)
        {
            animator.Enabled = false;
        }

        defaultBtn?.SetActive(false);
        if (tFloat is not null)
        {
            tFloat.LocalPosition = Vector3.Zero;
        }

        if (_rigidbody is not null)
        {
            _rigidbody.IsKinematic = true;
        }

        // Only the player's own peer speaks for the character.
        if (IsOwner)
        {
            playerController?.DectiveFloat();
        }
    }

    /// <summary>The catch button's press, offered from 20 up to 23 seconds after the throw.</summary>
    public void Catch()
    {
        inventory?.TakeItem("Fish", 1);
        ResetRog(false);
    }

    /// <summary>The float leaves the rod's tip along the view.</summary>
    private void CastFloat()
    {
        fishing = false;
        if (IsOwner && defaultBtn?.FindChild(CatchButton.PictureName)?.Get<UiImage>() is { } picture && catchIcon is not null)
        {
            picture.Sprite = catchIcon;
        }

        tFloat!.SetParent(Transform, keepWorldPose: false);
        tFloat.LocalPosition = Vector3.Zero;
        tFloat.SetParent(null, keepWorldPose: true);
        if (_rigidbody is not null)
        {
            _rigidbody.IsKinematic = false;
            _rigidbody.LinearVelocity = Vector3.Zero;
            _rigidbody.AddImpulse(Throw * (tCamera?.Forward ?? Transform.Forward));
        }
    }

    /// <summary>The wait for a bite, the bite window, and the fish getting away.</summary>
    private void Wait(float dt)
    {
        fishingTime += dt;
        if (fishingTime < BiteAt)
        {
            return;
        }

        if (animator is { Enabled: false } pulse)
        {
            pulse.Enabled = true;
            defaultBtn?.SetActive(true);
            catched?.Clicked.Set(Catch);
        }

        if (_rigidbody is { IsKinematic: false } body)
        {
            body.AddImpulse(fishingTime < 21f ? -0.002f * tFloat!.Position : -0.003f * tFloat!.Up);
        }

        // The float bobs under as the fish takes it.
        Dip(0.05f * MathF.Abs(MathF.Sin(14f * fishingTime)));

        if (fishingTime >= GoneAt)
        {
            ResetRog(false);
        }
    }

    /// <summary>Lowers the float's model by <paramref name="depth"/> (it stays on its body's place).</summary>
    private void Dip(float depth)
    {
        if (tFloat is { ChildCount: > 0 } bob)
        {
            bob.GetChild(0).LocalPosition = new Vector3(0f, -depth, 0f);
        }
    }

    /// <summary>The line from the float up to the rod's tip, sagging a little between.</summary>
    private void DrawLine()
    {
        if (lineRenderer is null)
        {
            return;
        }

        var from = tFloat!.Position;
        var to = Transform.Position;
        lineRenderer.WorldSpace = true;
        lineRenderer.PointCount = LinePoints;
        var sag = Vector3.Distance(from, to) * 0.08f;
        for (var i = 0; i < LinePoints; i++)
        {
            var t = i / (float)(LinePoints - 1);
            lineRenderer.SetPoint(i, Vector3.Lerp(from, to, t) - new Vector3(0f, sag * 4f * t * (1f - t), 0f));
        }
    }

    private void SetUp()
    {
        if (_setUp && tFloat is not null)
        {
            return;
        }

        _setUp = true;
        tFloat ??= Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        _rigidbody ??= tFloat?.Object.Get<Body>();
        lineRenderer ??= Get<LineDrawer>();
        pw ??= Object.GetInParents<NetworkIdentity>();
        animator = defaultBtn?.Get<CatchPulse>();
        catched = defaultBtn?.Get<UiButton>();
    }
}
