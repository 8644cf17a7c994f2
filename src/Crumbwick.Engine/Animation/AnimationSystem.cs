using Crumbwick.Engine.Hosting;

namespace Crumbwick.Engine.Animation;

/// <summary>
/// Advances every live <see cref="Animator"/> once per frame, in the frame's animation step (after the
/// timed routines, before the after-frame callbacks), in the order the animators became live. Animators
/// that become live during the step (an event enabling one) start with the next frame.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    /// <inheritdoc/>
    public override int Order => SystemOrder.Animation;

    private readonly List<Animator> _animators = new();
    private readonly List<Animator> _snapshot = new();

    /// <summary>Live animators.</summary>
    public int Count => _animators.Count;

    internal void Add(Animator animator)
    {
        if (!_animators.Contains(animator))
        {
            _animators.Add(animator);
        }
    }

    internal void Remove(Animator animator) => _animators.Remove(animator);

    protected internal override void Animate(float deltaTime)
    {
        var unscaled = World.Time.UnscaledDeltaTime;
        _snapshot.Clear();
        _snapshot.AddRange(_animators);
        foreach (var animator in _snapshot)
        {
            // One switched off or destroyed by an earlier animator's event this frame is skipped.
            if (animator.IsLive)
            {
                animator.Tick(deltaTime, unscaled);
            }
        }

        _snapshot.Clear();
    }
}
