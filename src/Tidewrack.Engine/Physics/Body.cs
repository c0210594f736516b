using System.Numerics;
using Jitter2.Dynamics;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Engine.Physics;

/// <summary>
/// Makes its object a rigid body: the colliders on it and on its children (down to a child with a body of
/// its own) are its parts. A dynamic body moves under gravity, forces and contacts, and writes its pose to the
/// transform after each physics step; moving the transform from game code teleports it. A kinematic body
/// ignores forces and moves only when told (<see cref="MoveTo"/>, its velocity, or its transform being set),
/// pushing dynamic bodies out of its way.
/// </summary>
public sealed class Body : Component
{
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _mass = 1f;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private bool _canSleep = true;
    private FrozenAxes _frozen;
    private Vector3? _customCentre;

    // Run-time state: what the world keeps for this body between steps.
    private Vector3 _linearVelocity;
    private Vector3 _angularVelocity;
    private Vector3 _force;
    private Vector3 _torque;
    private bool _hasForce;
    private bool _hasMove;
    private Vector3 _movePosition;
    private Quaternion _moveRotation = Quaternion.Identity;
    private Vector3 _centre;
    private bool _centreIsOrigin = true;

    /// <summary>Kinematic: moved by code only, deaf to forces, gravity and contacts.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            _linearVelocity = Vector3.Zero;
            _angularVelocity = Vector3.Zero;
            _hasMove = false;
            ClearForces();
            if (Rigid is not null)
            {
                // The library drops a kinematic body's touches with static ones without a word: hold them first.
                World.SuspendContacts(this);
                Rigid.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                Rigid.Velocity = default;
                Rigid.AngularVelocity = default;

                // A kinematic body may keep concave mesh parts; a dynamic one needs convex ones.
                World.MarkShapesDirty(this);
            }
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            Rigid?.AffectedByGravity = value;
        }
    }

    /// <summary>In kilograms; the parts share it by volume.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be positive and finite.");
            }

            if (_mass != value)
            {
                _mass = value;
                if (Rigid is not null)
                {
                    World.MarkMassDirty(this);
                }
            }
        }
    }

    /// <summary>How fast the body's speed dies away by itself, per second (v shrinks by e^(-damping·t)).</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _linearDamping = value;
            ApplyDamping();
        }
    }

    /// <summary>How fast the body's spin dies away by itself, per second.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _angularDamping = value;
            ApplyDamping();
        }
    }

    /// <summary>When false the body never falls asleep (stays simulated while at rest).</summary>
    public bool CanSleep
    {
        get => _canSleep;
        set
        {
            _canSleep = value;
            ApplySleep();
        }
    }

    /// <summary>Axes it may not move along or turn about; <see cref="FrozenAxes.Rotation"/> keeps a character upright.</summary>
    public FrozenAxes Frozen
    {
        get => _frozen;
        set
        {
            _frozen = value;
            Rigid?.AllowedMotion = AllowedMotion();
        }
    }

    /// <summary>
    /// The centre of mass in the object's own axes (world units, from the object's origin). Found from the
    /// solid parts unless set; <see cref="ResetCentreOfMass"/> goes back to the found one.
    /// </summary>
    public Vector3 CentreOfMass
    {
        get
        {
            EnsureBuilt();
            return Rigid is null ? _customCentre ?? Vector3.Zero : Centre;
        }

        set
        {
            _customCentre = value;
            if (Rigid is not null)
            {
                World.MarkShapesDirty(this);
            }
        }
    }

    public Vector3 WorldCentreOfMass
    {
        get
        {
            EnsureBuilt();
            return Rigid is not null ? Rigid.Position : Transform.Position + Vector3.Transform(_customCentre ?? Vector3.Zero, Transform.Rotation);
        }
    }

    /// <summary>World velocity of the centre of mass, metres per second.</summary>
    public Vector3 LinearVelocity
    {
        get => Rigid is not null ? Rigid.Velocity : _linearVelocity;
        set
        {
            _linearVelocity = value;
            Rigid?.Velocity = value;
        }
    }

    /// <summary>World spin, radians per second about each axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Rigid is not null ? Rigid.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            Rigid?.AngularVelocity = value;
        }
    }

    public bool IsSleeping => Rigid is not null && !Rigid.IsActive;

    /// <summary>The colliders that make up this body.</summary>
    public IReadOnlyList<ColliderShape> Colliders => ColliderList;

    internal RigidBody? Rigid { get; set; }

    internal List<ColliderShape> ColliderList { get; } = [];

    internal bool ShapesDirty { get; set; }

    internal bool MassDirty { get; set; }

    internal bool QueuedForBuild { get; set; }

    internal int Index { get; set; } = -1;

    internal int SyncedStamp { get; set; }

    internal bool WasActive { get; set; }

    internal bool HasMove => _hasMove;

    /// <summary>The centre of mass in use, in the object's axes.</summary>
    internal Vector3 Centre
    {
        get => _centre;
        set
        {
            _centre = value;
            _centreIsOrigin = value == Vector3.Zero;
        }
    }

    internal Vector3? CustomCentre => _customCentre;

    private PhysicsWorld World => Runtime.Physics;

    /// <summary>Goes back to the centre of mass found from the solid parts.</summary>
    public void ResetCentreOfMass()
    {
        _customCentre = null;
        if (Rigid is not null)
        {
            World.MarkShapesDirty(this);
        }
    }

    /// <summary>The velocity of the body's material at a world point (spin included).</summary>
    public Vector3 GetVelocityAtPoint(Vector3 worldPoint) =>
        LinearVelocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCentreOfMass);

    /// <summary>A force (newtons) through the centre of mass over the next physics step.</summary>
    public void AddForce(Vector3 force)
    {
        if (_isKinematic || !IsFinite(force))
        {
            return;
        }

        _force += force;
        _hasForce = true;
    }

    /// <summary>A force (newtons) at a world point over the next physics step: it pushes and turns the body.</summary>
    public void AddForceAtPoint(Vector3 force, Vector3 worldPoint)
    {
        // One test covers both: a sum of finite values is finite unless it overflows, and NaN spreads.
        var sum = force + worldPoint;
        if (_isKinematic || !float.IsFinite(sum.X + sum.Y + sum.Z))
        {
            return;
        }

        var rigid = Rigid;
        Vector3 centre = rigid is not null && !ShapesDirty && !MassDirty ? rigid.Data.Position : WorldCentreOfMass;
        _force += force;
        _torque += Vector3.Cross(worldPoint - centre, force);
        _hasForce = true;
    }

    /// <summary>A torque (newton metres, world axes) over the next physics step.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (_isKinematic || !IsFinite(torque))
        {
            return;
        }

        _torque += torque;
        _hasForce = true;
    }

    /// <summary>A sudden push (newton seconds) through the centre of mass: the velocity changes at once.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (_isKinematic || !IsFinite(impulse))
        {
            return;
        }

        if (Rigid is null)
        {
            _linearVelocity += impulse / _mass;
            return;
        }

        EnsureBuilt();
        Rigid.ApplyImpulse(impulse);
    }

    /// <summary>A sudden push at a world point: both velocity and spin change at once.</summary>
    public void AddImpulseAtPoint(Vector3 impulse, Vector3 worldPoint)
    {
        if (_isKinematic || !IsFinite(impulse) || !IsFinite(worldPoint))
        {
            return;
        }

        if (Rigid is null)
        {
            _linearVelocity += impulse / _mass;
            return;
        }

        EnsureBuilt();
        Rigid.ApplyImpulse(impulse, worldPoint);
    }

    /// <summary>
    /// Moves the body to a pose. A kinematic body gets there over the next physics step, pushing what is in
    /// the way; a dynamic body is teleported (keeping its velocity).
    /// </summary>
    public void MoveTo(Vector3 position, Quaternion rotation)
    {
        if (!_isKinematic || Rigid is null)
        {
            Teleport(position, rotation);
            return;
        }

        _hasMove = true;
        _movePosition = position;
        _moveRotation = Quaternion.Normalize(rotation);
    }

    public void MovePosition(Vector3 position) => MoveTo(position, _hasMove ? _moveRotation : Transform.Rotation);

    public void MoveRotation(Quaternion rotation) => MoveTo(_hasMove ? _movePosition : Transform.Position, rotation);

    /// <summary>Puts the body at a pose at once, pushing nothing; velocities stay.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        _hasMove = false;
        Transform.SetPositionAndRotation(position, rotation);
        if (Rigid is not null)
        {
            World.PlaceRigid(this);
        }
    }

    public void WakeUp() => Rigid?.SetActivationState(true);

    public void Sleep() => Rigid?.SetActivationState(false);

    internal void EnsureBuilt()
    {
        if (Rigid is not null && (ShapesDirty || MassDirty))
        {
            World.Rebuild(this);
        }
    }

    /// <summary>Sets up a new library body with everything authored so far.</summary>
    internal void Configure(RigidBody rigid)
    {
        Rigid = rigid;
        rigid.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rigid.AffectedByGravity = _useGravity;
        rigid.AllowedMotion = AllowedMotion();
        ApplyDamping();
        ApplySleep();
    }

    /// <summary>Velocities kept while out of the world go into the library body.</summary>
    internal void RestoreVelocities()
    {
        Rigid!.Velocity = _linearVelocity;
        Rigid.AngularVelocity = _angularVelocity;
    }

    /// <summary>Velocities of a body leaving the world are kept for when it comes back.</summary>
    internal void KeepVelocities()
    {
        if (Rigid is not null && !_isKinematic)
        {
            _linearVelocity = Rigid.Velocity;
            _angularVelocity = Rigid.AngularVelocity;
        }
    }

    /// <summary>Turns the forces gathered since the last step into velocity, and a pending move into a velocity for this step.</summary>
    internal void BeforeStep(float seconds)
    {
        var rigid = Rigid!;
        WasActive = rigid.IsActive;
        if (_hasForce)
        {
            _hasForce = false;
            if (!rigid.IsActive)
            {
                rigid.SetActivationState(true);
            }

            ref var data = ref rigid.Data;
            Jitter2.LinearMath.JVector linear = _force * seconds;
            Jitter2.LinearMath.JVector angular = _torque * seconds;
            data.Velocity += Jitter2.LinearMath.JVector.Multiply(linear, data.InverseMassVector);
            data.AngularVelocity += Jitter2.LinearMath.JVector.Transform(angular, data.InverseInertiaWorld);
            _force = Vector3.Zero;
            _torque = Vector3.Zero;
            WasActive = true;
        }

        if (_hasMove)
        {
            var targetCentre = _movePosition + Vector3.Transform(Centre, _moveRotation);
            rigid.Velocity = (targetCentre - (Vector3)rigid.Position) / seconds;
            var turn = _moveRotation * Quaternion.Conjugate(rigid.Orientation);
            if (turn.W < 0f)
            {
                turn = Quaternion.Negate(turn);
            }

            var sinHalf = MathF.Sqrt((turn.X * turn.X) + (turn.Y * turn.Y) + (turn.Z * turn.Z));
            var angle = 2f * MathF.Atan2(sinHalf, turn.W);
            rigid.AngularVelocity = sinHalf > 1e-7f ? new Vector3(turn.X, turn.Y, turn.Z) / sinHalf * (angle / seconds) : Vector3.Zero;
            WasActive = true;
        }
    }

    /// <summary>Writes the body's new pose to its transform; a finished move gives the kinematic body its own velocity back.</summary>
    internal void AfterStep()
    {
        var rigid = Rigid!;
        if (_hasMove)
        {
            _hasMove = false;
            rigid.Velocity = _linearVelocity;
            rigid.AngularVelocity = _angularVelocity;
        }

        if (!WasActive && !rigid.IsActive)
        {
            return;
        }

        ref var data = ref rigid.Data;
        Quaternion rotation = data.Orientation;
        Vector3 position = data.Position;
        if (!_centreIsOrigin)
        {
            position -= Vector3.Transform(_centre, rotation);
        }

        Object.Transform.SetPositionAndRotation(position, rotation);
        RecordStamps();
    }

    /// <summary>Notes the transforms as they are now, so that only later moves by game code count.</summary>
    internal void RecordStamps()
    {
        var own = Object.Transform;
        var stamp = own.ChangeStamp;
        SyncedStamp = stamp;
        var list = ColliderList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var t = c.Object.Transform;
            c.SyncedStamp = t == own ? stamp : t.ChangeStamp;
        }
    }

    internal void ClearForces()
    {
        _force = Vector3.Zero;
        _torque = Vector3.Zero;
        _hasForce = false;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private MotionAxes AllowedMotion() => MotionAxes.All & ~(MotionAxes)(int)_frozen;

    private void ApplyDamping()
    {
        if (Rigid is null)
        {
            return;
        }

        // The library takes the share of speed lost per step.
        var step = Runtime.Clock.FixedStep;
        Rigid.Damping = (1f - MathF.Exp(-_linearDamping * step), 1f - MathF.Exp(-_angularDamping * step));
    }

    private void ApplySleep() => Rigid?.DeactivationTime = _canSleep ? TimeSpan.FromSeconds(1) : TimeSpan.MaxValue;
}
