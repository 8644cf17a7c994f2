namespace QZGameplay
{
    /// <summary>
    /// A queue of idle, switched-off copies of one template, handed out and taken back instead of
    /// creating and destroying objects. Idle copies wait under the default parent. A dynamic pool makes a
    /// new copy when none is idle; a fixed one then hands out none. The pool knows its own copies: taking
    /// back one that is already idle, or one it never made, is ignored with an error line, so no copy is
    /// ever queued twice and handed to two callers.
    /// </summary>
    public class Pool
    {
        private readonly Queue<Component> m_elements = new();
        private readonly HashSet<Component> m_idle = new(ReferenceEqualityComparer.Instance);
        private readonly HashSet<Component> m_made = new(ReferenceEqualityComparer.Instance);
        private readonly Component m_template;
        private readonly bool m_dynamicSize;
        private readonly Transform? m_defaultParent;

        /// <param name="dynamicSize">Make a new copy when no idle one is left.</param>
        /// <param name="template">A component on the root of a template's prototype; copies are built from that template.</param>
        /// <param name="initialSize">Copies made at once.</param>
        /// <param name="defaultParent">Where idle copies wait.</param>
        public Pool(bool dynamicSize, Component template, int initialSize, Transform? defaultParent)
        {
            m_dynamicSize = dynamicSize;
            m_template = template;
            m_defaultParent = defaultParent;
            for (var i = 0; i < initialSize; i++)
            {
                var copy = MakeCopy();
                copy.SceneObject.SetActive(false);
                m_elements.Enqueue(copy);
                m_idle.Add(copy);
            }
        }

        /// <summary>Idle copies.</summary>
        public int Count => m_elements.Count;

        public T? GetElement<T>()
            where T : Component => GetElement<T>(m_defaultParent, true);

        /// <summary>
        /// The oldest idle copy (a new one when none is idle and the pool is dynamic), moved under
        /// <paramref name="newParent"/> (the default parent when none) and switched on; none when a fixed pool
        /// is empty. An idle copy of another type than <typeparamref name="T"/> gives none and leaves the pool;
        /// idle copies destroyed meanwhile are skipped.
        /// </summary>
        public T? GetElement<T>(Transform? newParent, bool worldPositionStays = true)
            where T : Component
        {
            var parent = newParent ?? m_defaultParent;
            Component? element = null;
            while (m_elements.Count > 0)
            {
                var next = m_elements.Dequeue();
                m_idle.Remove(next);
                if (next.IsAlive() && !next.SceneObject.IsDestroyed)
                {
                    element = next;
                    break;
                }
            }

            if (element == null)
            {
                if (!m_dynamicSize)
                {
                    return null;
                }

                element = MakeCopy();
                if (element is not T)
                {
                    // Asked for a type the template does not have: the new copy waits in the pool instead of being lost.
                    ReturnElement(element);
                    return null;
                }
            }

            if (element is not T typed)
            {
                return null;
            }

            typed.Transform.SetParent(parent, worldPositionStays);
            typed.SceneObject.SetActive(true);
            return typed;
        }

        /// <summary>
        /// Takes a copy back: under the default parent (keeping its world placement), queued and switched
        /// off. A copy that is already idle, or that this pool did not make, is left as it is.
        /// </summary>
        public void ReturnElement(Component component)
        {
            if (component == null || !m_made.Contains(component))
            {
                Log.Error($"Pool: \"{component?.SceneObject.Name}\" was not made by this pool; it is not taken back");
                return;
            }

            if (m_idle.Contains(component))
            {
                Log.Error($"Pool: \"{component.SceneObject.Name}\" is already back in the pool; the second return is ignored");
                return;
            }

            component.Transform.SetParent(m_defaultParent, true);
            m_elements.Enqueue(component);
            m_idle.Add(component);
            component.SceneObject.SetActive(false);
        }

        /// <summary>Destroys every idle copy; copies handed out are left alone.</summary>
        public void Clear()
        {
            while (m_elements.Count > 0)
            {
                var element = m_elements.Dequeue();
                m_idle.Remove(element);
                m_made.Remove(element);
                if (element.IsAlive())
                {
                    SceneObject.Destroy(element.SceneObject);
                }
            }
        }

        /// <summary>A copy of the template named exactly as the template, under the default parent with its local placement.</summary>
        private Component MakeCopy()
        {
            var copy = Template.Instantiate(m_template, m_defaultParent);
            copy.SceneObject.Name = m_template.SceneObject.Name;
            m_made.Add(copy);
            return copy;
        }
    }
}
