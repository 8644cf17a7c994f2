namespace QZCore
{
    /// <summary>
    /// The framework's layer over the engine's state-machine animator: plays named states with an
    /// optional callback when the state has finished, notices states the animation enters by itself, and
    /// can place the animated object relative to where it stood when a state was requested.
    /// <para>
    /// Frame order: <see cref="Update"/> runs before the animator advances (it sees the state the
    /// animator reached last frame), and the position modes are applied in <see cref="LateUpdate"/>, after
    /// the animator has written this frame's pose.
    /// </para>
    /// </summary>
    public class UIAnimator : BaseBehaviour
    {
        /// <summary>The time step of the first-frame advance.</summary>
        public const float FIRST_FRAME_HACK_STEP = 0.02f;

        /// <summary>A state the <see cref="UIAnimator"/> knows: its name in the animator and its position modes.</summary>
        [Serializable]
        public sealed class UIAnimState
        {
            public string animationName = string.Empty;
            public bool isPositionRelative;
            public bool overrideFirstPosition;
            public int animationNameHash = -1;

            public UIAnimState()
            {
            }

            public UIAnimState(string name, bool isPositionRelative = false, bool overrideFirstPosition = false)
            {
                animationName = name;
                this.isPositionRelative = isPositionRelative;
                this.overrideFirstPosition = overrideFirstPosition;
            }

            /// <summary>The engine's name hash of <see cref="animationName"/>, computed on first use.</summary>
            public int GetAnimationNameHash()
            {
                if (animationNameHash == -1)
                {
                    animationNameHash = NameHash.Of(animationName);
                }

                return animationNameHash;
            }
        }

        public List<UIAnimState> m_animStates = new();
        public Animator? m_animator;
        public bool m_useFirstFrameHack;
        public bool m_continueAnimationOnEnable = true;
        public bool m_turnOnAnimatorOnEnable = true;

        private Vector3 m_startPosition;
        private bool m_animStarted;
        private Action? m_animFinishedCallback;
        private UIAnimState? m_activeUIAnimState;
        private UIAnimState? m_incomingUIAnimState;
        private bool m_activeAnimHasFinished;
        private float m_currentClipTime;
        private bool m_isOverrideFirstPosition;
        private bool m_isRelativePosition;

        /// <summary>The state now playing, or none.</summary>
        public UIAnimState? ActiveState => m_activeUIAnimState;

        /// <summary>Whether the active state has finished (its callback was called).</summary>
        public bool ActiveAnimHasFinished => m_activeAnimHasFinished;

        /// <summary>
        /// Plays a listed state on layer 0 from <paramref name="startTime"/> (normalized), or cross-fades to
        /// it over <paramref name="crossFade"/> (normalized duration). <paramref name="onFinished"/> is called
        /// once when the state has finished. Nothing happens, and the callback is never called, when the
        /// animator is off, the object is inactive, no listed state has the name, or
        /// <paramref name="checkIsPlayingFirst"/> is set and the state already plays.
        /// </summary>
        public void PlayAnimation(string animationName, Action? onFinished = null, float startTime = 0, bool checkIsPlayingFirst = false, float crossFade = 0)
        {
            var animator = GetAnimator();
            if (animator == null || !animator.Enabled)
            {
                return;
            }

            if (checkIsPlayingFirst && animator.GetCurrentStateInfo(0).IsName(animationName))
            {
                return;
            }

            if (!SceneObject.ActiveSelf || !SceneObject.ActiveInHierarchy)
            {
                return;
            }

            var state = GetAnimStateFromAnimationName(animationName);
            if (state == null)
            {
                return;
            }

            PlayAnimation(state, onFinished, startTime, crossFade);
        }

        public bool HasAnimationStateWithName(string stateName) => GetAnimStateFromAnimationName(stateName) != null;

        public UIAnimState? GetAnimStateFromAnimationName(string animationName) => m_animStates.Find(s => s.animationName == animationName);

        public UIAnimState? GetAnimStateFromAnimationNameHash(int hash) => m_animStates.Find(s => s.GetAnimationNameHash() == hash);

        public List<UIAnimState> GetAnimationList() => m_animStates;

        /// <summary>The active state's name, or "".</summary>
        public string GetCurrentAnim() => m_activeUIAnimState?.animationName ?? string.Empty;

        /// <summary>Lists a state with this name unless one is listed.</summary>
        public void AddState(string name)
        {
            if (!HasAnimationStateWithName(name))
            {
                m_animStates.Add(new UIAnimState(name));
            }
        }

        /// <summary>Renames the listed state at <paramref name="index"/> and forgets its cached hash.</summary>
        public void ChangeAnimaState(int index, string animationName)
        {
            var state = m_animStates[index];
            state.animationName = animationName;
            state.animationNameHash = -1;
        }

        public void SetAnimator(Animator? animator) => m_animator = animator;

        /// <summary>The animator: the one set, or the one on the same object.</summary>
        public Animator? GetAnimator() => m_animator ??= SceneObject.GetComponent<Animator>();

        /// <summary>For animation events: calls the pending finished-callback once.</summary>
        public void AnimationFinished()
        {
            var callback = m_animFinishedCallback;
            if (callback == null)
            {
                return;
            }

            m_animFinishedCallback = null;
            callback();
        }

        public void SetAnimatorSpeed(float speed)
        {
            var animator = GetAnimator();
            if (animator != null)
            {
                animator.Speed = speed;
            }
        }

        public void StopAnimator()
        {
            var animator = GetAnimator();
            if (animator != null)
            {
                animator.Enabled = false;
            }
        }

        protected override void Awake() => GetAnimator();

        protected override void OnEnable()
        {
            var animator = GetAnimator();
            if (animator == null)
            {
                return;
            }

            animator.Enabled = m_turnOnAnimatorOnEnable;
            if (m_activeUIAnimState != null && m_continueAnimationOnEnable)
            {
                animator.Play(m_activeUIAnimState.animationName, 0, m_currentClipTime);
            }
        }

        protected override void OnDisable()
        {
            if (m_animator.IsAlive())
            {
                m_animator!.Enabled = false;
            }
        }

        protected override void Start()
        {
            if (m_useFirstFrameHack)
            {
                GetAnimator()?.Update(FIRST_FRAME_HACK_STEP);
            }
        }

        /// <summary>Before the animator advances: takes up a requested state, notices when the active one finished, and adopts states entered by the animation itself.</summary>
        protected override void Update()
        {
            var animator = m_animator;
            if (animator == null)
            {
                return;
            }

            var info = animator.GetCurrentStateInfo(0);
            m_currentClipTime = info.NormalizedTime;

            if (m_incomingUIAnimState != null)
            {
                if (info.ShortNameHash == m_incomingUIAnimState.GetAnimationNameHash())
                {
                    MakeActive(m_incomingUIAnimState);
                    m_incomingUIAnimState = null;
                }

                return;
            }

            if (m_activeUIAnimState != null && !m_activeAnimHasFinished)
            {
                var clips = animator.GetCurrentClipInfo(0);
                var emptyClip = clips.Length > 0 && clips[0].Length <= float.Epsilon;
                if (emptyClip || info.ShortNameHash != m_activeUIAnimState.GetAnimationNameHash() || info.NormalizedTime >= 1f)
                {
                    m_activeAnimHasFinished = true;
                    AnimationFinished();
                }
            }

            if (m_activeUIAnimState == null || info.ShortNameHash != m_activeUIAnimState.GetAnimationNameHash())
            {
                var entered = GetAnimStateFromAnimationNameHash(info.ShortNameHash);
                if (entered != null)
                {
                    // Entered by the animation itself: nobody asked for it, so nobody waits for its end.
                    m_animFinishedCallback = null;
                    MakeActive(entered);
                }
            }
        }

        /// <summary>
        /// After the animator has written this frame's pose: in relative mode the pose counts from the
        /// remembered start position; in start-position mode the object starts there and blends into the
        /// animated position by the end of the state. Only a pose the animator wrote this frame is moved,
        /// so a paused or switched-off animator never lets the object drift.
        /// </summary>
        protected override void LateUpdate()
        {
            if (!m_animator.IsAlive() || !m_animator!.IsActiveAndEnabled)
            {
                return;
            }

            if (m_isRelativePosition)
            {
                Transform.LocalPosition += m_startPosition;
            }
            else if (m_isOverrideFirstPosition)
            {
                var t = m_animStarted ? VectorMath.Clamp01(m_currentClipTime) : 0f;
                var position = Transform.LocalPosition;
                Transform.LocalPosition = position + ((m_startPosition - position) * (1f - t));
            }
        }

        /// <summary>Requests a state; with none, the callback is called at once.</summary>
        private void PlayAnimation(UIAnimState? state, Action? onFinished, float startTime, float crossFade)
        {
            if (state == null)
            {
                onFinished?.Invoke();
                return;
            }

            m_incomingUIAnimState = state;
            m_animFinishedCallback = onFinished;
            m_startPosition = Transform.LocalPosition;
            m_isOverrideFirstPosition = state.overrideFirstPosition;
            m_isRelativePosition = state.isPositionRelative;
            if (crossFade > 0)
            {
                m_animator!.CrossFade(state.animationName, crossFade);
            }
            else
            {
                m_animator!.Play(state.animationName, 0, startTime);
            }

            m_currentClipTime = 0;
            m_animStarted = false;
        }

        private void MakeActive(UIAnimState state)
        {
            m_activeUIAnimState = state;
            m_isOverrideFirstPosition = state.overrideFirstPosition;
            m_isRelativePosition = state.isPositionRelative;
            m_activeAnimHasFinished = false;
            m_animStarted = true;
        }
    }
}
