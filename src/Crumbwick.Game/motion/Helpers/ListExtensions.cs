namespace QZCore.Extensions
{
    /// <summary>List helpers. Random choices come from the engine's shared generator.</summary>
    public static class ListExtensions
    {
        /// <summary>How many draws per element <see cref="GetRandomExcluding{T}(IList{T}, T)"/> makes at most before giving up.</summary>
        public const int MAX_ITERATION_MULT = 100;

        /// <summary>
        /// Shuffles in place: from the top of the list down to the second element, each element swaps with
        /// one drawn from strictly below it. No element stays where it was: the result is one cycle through
        /// all positions (a list of two is always reversed). Lists of zero or one element are left alone.
        /// </summary>
        public static void Shuffle<T>(this IList<T> list)
        {
            for (var n = list.Count - 1; n > 0; n--)
            {
                var k = Rng.Range(0, n);
                (list[k], list[n]) = (list[n], list[k]);
            }
        }

        /// <summary>An element at a uniformly drawn index, or none for an empty list.</summary>
        public static T? GetRandom<T>(this IList<T> list) => list.Count == 0 ? default : list[Rng.Range(0, list.Count)];

        /// <summary>The last element, or none for an empty list.</summary>
        public static T? LastItem<T>(this IList<T> list) => list.Count == 0 ? default : list[^1];

        /// <summary>
        /// A random element that is not <paramref name="excluded"/>: draws until one differs, at most
        /// count × <see cref="MAX_ITERATION_MULT"/> times; none if no draw differed.
        /// </summary>
        public static T? GetRandomExcluding<T>(this IList<T> list, T excluded)
        {
            var comparer = EqualityComparer<T>.Default;
            var attempts = list.Count * MAX_ITERATION_MULT;
            for (var i = 0; i < attempts; i++)
            {
                var item = list[Rng.Range(0, list.Count)];
                if (!comparer.Equals(item, excluded))
                {
                    return item;
                }
            }

            return default;
        }

        /// <summary>A uniformly chosen element that is not in <paramref name="excluded"/>, or none when every element is excluded.</summary>
        public static T? GetRandomExcluding<T>(this IList<T> list, IList<T> excluded)
        {
            var candidates = new List<T>();
            foreach (var item in list)
            {
                if (!excluded.Contains(item))
                {
                    candidates.Add(item);
                }
            }

            return candidates.GetRandom();
        }

        /// <summary>A uniformly chosen element at any index but <paramref name="excludedIndex"/>, or none when there is no other index.</summary>
        public static T? GetRandomExcludingIndex<T>(this IList<T> list, int excludedIndex)
        {
            var excludes = excludedIndex >= 0 && excludedIndex < list.Count;
            var choices = excludes ? list.Count - 1 : list.Count;
            if (choices <= 0)
            {
                return default;
            }

            var index = Rng.Range(0, choices);
            if (excludes && index >= excludedIndex)
            {
                index++;
            }

            return list[index];
        }

        /// <summary>
        /// An element chosen with probability proportional to its weight (weight i belongs to element i;
        /// missing, negative or non-finite weights count as zero). None when no element has weight.
        /// </summary>
        public static T? GetRandomWithWeights<T>(this IList<T> list, IList<float> weights)
        {
            var total = 0f;
            for (var i = 0; i < list.Count; i++)
            {
                total += WeightAt(weights, i);
            }

            if (!(total > 0f) || !float.IsFinite(total))
            {
                return default;
            }

            var pick = Rng.Range(0f, total);
            var last = -1;
            for (var i = 0; i < list.Count; i++)
            {
                var weight = WeightAt(weights, i);
                if (weight <= 0f)
                {
                    continue;
                }

                last = i;
                if (pick < weight)
                {
                    return list[i];
                }

                pick -= weight;
            }

            // Rounding left a sliver past the last weight: it belongs to the last weighted element.
            return list[last];
        }

        /// <summary>Appends the other list's elements and returns this list.</summary>
        public static List<T> Concatenate<T>(this List<T> list, IEnumerable<T> other)
        {
            list.AddRange(other);
            return list;
        }

        /// <summary>Moves the other list's elements to the end of this one (the other list ends empty) and returns this list.</summary>
        public static List<T> ConcatAndClear<T>(this List<T> list, List<T> other)
        {
            if (ReferenceEquals(list, other))
            {
                // Moving a list into itself: nothing to move, and clearing would lose everything.
                return list;
            }

            list.AddRange(other);
            other.Clear();
            return list;
        }

        /// <summary>Sets every element to <paramref name="value"/>.</summary>
        public static void Fill<T>(this IList<T> list, T value)
        {
            for (var i = 0; i < list.Count; i++)
            {
                list[i] = value;
            }
        }

        /// <summary>Sets <paramref name="count"/> elements from <paramref name="start"/> to <paramref name="value"/>; the part of the range outside the list is ignored.</summary>
        public static void Fill<T>(this IList<T> list, T value, int start, int count)
        {
            var from = Math.Max(0, start);
            var to = (int)Math.Min(list.Count, (long)start + Math.Max(0, count));
            for (var i = from; i < to; i++)
            {
                list[i] = value;
            }
        }

        /// <summary>Removes repeated elements, keeping the first occurrence of each in order.</summary>
        public static void RemoveDuplicates<T>(this List<T> list)
        {
            var seen = new HashSet<T>();
            var nulls = false;
            list.RemoveAll(item =>
            {
                if (item is null)
                {
                    var repeated = nulls;
                    nulls = true;
                    return repeated;
                }

                return !seen.Add(item);
            });
        }

        /// <summary>Writes the elements to the log as one information line.</summary>
        public static void DebugLog<T>(this IList<T> list, string label = "")
        {
            var items = string.Join(", ", list.Select(item => item?.ToString() ?? "null"));
            Log.Info($"{label}[{items}] ({list.Count})");
        }

        /// <summary>Adds an element at the end.</summary>
        public static void Push<T>(this IList<T> list, T item) => list.Add(item);

        /// <summary>Removes and returns the last element; none for an empty list.</summary>
        public static T? Pop<T>(this IList<T> list)
        {
            if (list.Count == 0)
            {
                return default;
            }

            var item = list[^1];
            list.RemoveAt(list.Count - 1);
            return item;
        }

        /// <summary>Inserts an element at the front.</summary>
        public static void Unshift<T>(this IList<T> list, T item) => list.Insert(0, item);

        /// <summary>Splits the list into consecutive pieces of at most <paramref name="size"/> elements (one piece with everything for a size below 1); the list is not changed.</summary>
        public static List<List<T>> Split<T>(this IList<T> list, int size)
        {
            var pieces = new List<List<T>>();
            if (list.Count == 0)
            {
                return pieces;
            }

            var step = size < 1 ? list.Count : size;
            for (var i = 0; i < list.Count; i += step)
            {
                var piece = new List<T>(Math.Min(step, list.Count - i));
                for (var j = i; j < i + step && j < list.Count; j++)
                {
                    piece.Add(list[j]);
                }

                pieces.Add(piece);
            }

            return pieces;
        }

        /// <summary>The index wrapped into the list (−1 wraps to the last); −1 for an empty list.</summary>
        public static int WrapIndex<T>(this IList<T> list, int index)
        {
            if (list.Count == 0)
            {
                return -1;
            }

            var wrapped = index % list.Count;
            return wrapped < 0 ? wrapped + list.Count : wrapped;
        }

        /// <summary>The index clamped into the list; −1 for an empty list.</summary>
        public static int ClampIndex<T>(this IList<T> list, int index) => list.Count == 0 ? -1 : Math.Clamp(index, 0, list.Count - 1);

        public static bool IsValidIndex<T>(this IList<T> list, int index) => index >= 0 && index < list.Count;

        /// <summary>True when no element is missing: none is null, and no scene object or component among them has been destroyed.</summary>
        public static bool AreAllItemsValid<T>(this IList<T> list)
        {
            foreach (var item in list)
            {
                switch (item)
                {
                    case null:
                        return false;
                    case SceneObject obj when obj.IsDestroyed:
                        return false;
                    case Component component when component.IsDestroyed:
                        return false;
                }
            }

            return true;
        }

        /// <summary>Destroys every scene object of the list, or the object of every component, at the end of the frame, and empties the list.</summary>
        public static void DestroyAllAndClear<T>(this IList<T> list)
            where T : class?
        {
            foreach (var item in list)
            {
                switch (item)
                {
                    case SceneObject obj:
                        SceneObject.Destroy(obj);
                        break;
                    case Component component when !component.IsDestroyed:
                        SceneObject.Destroy(component.SceneObject);
                        break;
                }
            }

            list.Clear();
        }

        private static float WeightAt(IList<float> weights, int index)
        {
            if (index >= weights.Count)
            {
                return 0f;
            }

            var weight = weights[index];
            return weight > 0f && float.IsFinite(weight) ? weight : 0f;
        }
    }
}
