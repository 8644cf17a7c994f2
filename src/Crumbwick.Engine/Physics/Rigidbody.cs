using System.Numerics;
using Crumbwick.Engine.Scenes;
using Jitter2.Dynamics;

namespace Crumbwick.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> acts on the body.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, acting over the next physics step (mass matters).</summary>
    Force,

    /// <summary>A continuous acceleration over the next physics step (mass ignored).</summary>
    Acceleration,

    /// <summary>An instant push in newton-seconds (mass matters).</summary>
    Impulse,

    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
}

/// <summary>
/// Makes its object a moving body: the physics step moves it under gravity, forces and contacts and writes
/// the result into the object's world position and rotation. Solid colliders on the object and its
/// children give it its shape. A kinematic body is not moved by physics; it follows its transform and
/// pushes dynamic bodies.
/// </summary>
public sealed class Rigidbody : PhysicsMember
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _freezeRotation;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _force;
    private Vector3 _acceleration;
    private Vector3 _impulse;
    private Vector3 _velocityChange;

    internal Transform? CachedTransform;
    internal RigidBody? Body;
    internal int Slot = -1;
    internal int SyncedVersion;
    internal bool QueuedForSync;
    internal readonly List<Collider> Colliders = new();

    /// <summary>Mass in kilograms; must be positive.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A rigid body needs a positive, finite mass.");
            }

            _mass = value;
            Body?.SetMassInertia(value);
        }
    }

    /// <summary>Linear drag per second: each step divides the velocity by 1 + drag × step length.</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = MathF.Max(0f, value);
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = MathF.Max(0f, value);
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            Body?.SetActivationState(true);
        }
    }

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
            if (Body != null)
            {
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value)
                {
                    Body.Velocity = default;
                    Body.AngularVelocity = default;
                }

                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Physics does not turn the body; its rotation stays whatever the transform says.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Body != null)
            {
                Body.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.Linear | MotionAxes.Angular;
                if (value)
                {
                    Body.AngularVelocity = default;
                }
            }
        }
    }

    public Vector3 Velocity
    {
        get => Body != null ? (Vector3)Body.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (Body != null && !_isKinematic)
            {
                Body.Velocity = value;
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? (Vector3)Body.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body != null && !_isKinematic)
            {
                Body.AngularVelocity = value;
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>
    /// Adds a force for the next physics step. Continuous forces do not last: code that pushes a body
    /// steadily adds its force in every physics step. Ignored by kinematic bodies.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z))
        {
            throw new ArgumentException("A force must be finite.", nameof(force));
        }

        switch (mode)
        {
            case ForceMode.Force:
                _force += force;
                break;
            case ForceMode.Acceleration:
                _acceleration += force;
                break;
            case ForceMode.Impulse:
                _impulse += force;
                break;
            default:
                _velocityChange += force;
                break;
        }
    }

    /// <summary>
    /// Applies gravity, the forces gathered since the last step and the drag to the velocity, just before
    /// the simulation step (the library itself would apply forces one step late).
    /// </summary>
    internal void PrepareStep(float dt, Vector3 gravity)
    {
        var body = Body!;
        if (_isKinematic)
        {
            ClearForces();
            return;
        }

        var hasPush = _force != Vector3.Zero || _acceleration != Vector3.Zero || _impulse != Vector3.Zero || _velocityChange != Vector3.Zero;
        if (!hasPush && !body.IsActive)
        {
            return;
        }

        var v = (Vector3)body.Velocity;
        var acceleration = (_force / _mass) + _acceleration + (_useGravity ? gravity : Vector3.Zero);
        v += (acceleration * dt) + (_impulse / _mass) + _velocityChange;
        v /= 1f + (_drag * dt);
        var w = (Vector3)body.AngularVelocity / (1f + (_angularDrag * dt));
        if (_freezeRotation)
        {
            w = Vector3.Zero;
        }

        body.Velocity = v;
        body.AngularVelocity = w;
        if (hasPush)
        {
            body.SetActivationState(true);
        }

        ClearForces();
    }

    internal void RememberVelocity()
    {
        if (Body != null)
        {
            _velocity = Body.Velocity;
            _angularVelocity = Body.AngularVelocity;
        }
    }

    internal void ClearForces()
    {
        _force = default;
        _acceleration = default;
        _impulse = default;
        _velocityChange = default;
    }

    internal override void JoinPhysics(PhysicsWorld world) => world.Register(this);

    internal override void LeavePhysics(PhysicsWorld world) => world.Unregister(this);
}
