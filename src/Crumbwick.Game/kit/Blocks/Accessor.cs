using QZCore;
using QZCore.Extensions;

namespace QZGameplay
{
    /// <summary>
    /// A singleton holding a list of items and a persisted current index into it, for games that step
    /// through authored content (levels, tips, palettes). Indices past the end wrap over the whole list,
    /// or with <see cref="m_loopLastX"/> = X repeat the last X items; without looping they can be clamped
    /// to the last item. The index is kept in the bucketed save store or directly in the preferences, under
    /// the key the subclass names.
    /// </summary>
    /// <typeparam name="T">The concrete subclass.</typeparam>
    /// <typeparam name="U">The item type.</typeparam>
    public abstract class Accessor<T, U> : MonoSingleton<T>
        where T : Accessor<T, U>, new()
    {
        public List<U> m_list = new();

        /// <summary>Without looping: indices past the end give the last item.</summary>
        public bool m_clamp;

        /// <summary>Indices past the end wrap.</summary>
        public bool m_loop = true;

        /// <summary>−1: wrap over the whole list; X above 0: repeat the last X items.</summary>
        public int m_loopLastX = -1;

        public string m_saveKey = string.Empty;
        public string m_saveSubKey = string.Empty;
        public bool m_useBuckets;

        /// <summary>Takes the storage settings from the subclass's hooks.</summary>
        public override void Init()
        {
            m_saveKey = SetIndexSaveKey();
            m_saveSubKey = SetIndexSaveSubKey();
            m_useBuckets = UseBuckets();
        }

        /// <summary>The key the index is stored under.</summary>
        public virtual string SetIndexSaveKey() => string.Empty;

        /// <summary>The sub-key of the stored index; may be empty.</summary>
        public virtual string SetIndexSaveSubKey() => string.Empty;

        /// <summary>True to keep the index in the bucketed save store (the key must be one of a bucket's), false for a preference entry.</summary>
        public virtual bool UseBuckets() => false;

        public int GetIndex(int defaultValue = 0) => m_useBuckets
            ? Quazel.GetInt(m_saveKey, defaultValue, SubKey())
            : Preferences.GetInt(m_saveKey + m_saveSubKey, defaultValue);

        public void SetIndex(int value)
        {
            if (m_useBuckets)
            {
                Quazel.SetInt(m_saveKey, value, SubKey());
            }
            else
            {
                Preferences.SetInt(m_saveKey + m_saveSubKey, value);
            }
        }

        /// <summary>Moves the stored index by <paramref name="increment"/> (0 writes the same value again).</summary>
        public void IncrementIndex(int increment = 0) => SetIndex(GetIndex(0) + increment);

        /// <summary>The item at the stored index.</summary>
        public U? GetCurrent() => Get(GetIndex(0));

        /// <summary>
        /// The item for <paramref name="index"/> after the wrap-around rules. Looping on an empty list, or
        /// with <see cref="m_loopLastX"/> 0 or below −1, has no answer: it is refused with an error line and
        /// gives none. Without looping, a negative index, an index past the end without clamping, or any
        /// index into an empty list are range errors of the caller.
        /// </summary>
        public U? Get(int index)
        {
            var n = m_list.Count;
            if (m_loop)
            {
                if (n == 0 || m_loopLastX == 0 || m_loopLastX < -1)
                {
                    Log.Error($"{GetType().Name}: cannot look up index {index}: " + (n == 0
                        ? "the list is empty."
                        : $"m_loopLastX is {m_loopLastX}; it must be -1 (the whole list) or above 0."));
                    return default;
                }

                long i = index;
                if (m_loopLastX == -1)
                {
                    i %= n;
                }
                else if (i > n - 1)
                {
                    // Fall back by whole steps of X until the index is inside the list (one division instead of a loop).
                    var steps = ((i - (n - 1)) + m_loopLastX - 1) / m_loopLastX;
                    i -= steps * m_loopLastX;
                }

                index = (int)Math.Clamp(i, 0, n - 1);
            }
            else if (m_clamp)
            {
                index = Math.Min(index, n - 1);
            }

            return m_list[index];
        }

        public List<U> GetList() => m_list;

        /// <summary>Adopts <paramref name="list"/> itself.</summary>
        public void SetList(List<U> list) => m_list = list;

        /// <summary>A new list with the array's items.</summary>
        public void SetList(U[] array) => m_list = new List<U>(array);

        public void Add(List<U> list) => m_list.AddRange(list);

        public void Add(U item) => m_list.Add(item);

        /// <summary>Removes the first occurrence of each item of <paramref name="list"/>.</summary>
        public void Remove(List<U> list)
        {
            foreach (var item in list.ToArray())
            {
                m_list.Remove(item);
            }
        }

        /// <summary>Removes the first occurrence.</summary>
        public void Remove(U item) => m_list.Remove(item);

        /// <summary>A random item, none for an empty list.</summary>
        public U? GetRandom() => m_list.GetRandom();

        private string? SubKey() => string.IsNullOrEmpty(m_saveSubKey) ? null : m_saveSubKey;
    }
}
