namespace QZCore.Extensions
{
    public static class SceneObjectExtensions
    {
        /// <summary>The component of the type on the object itself, otherwise the first one found on its ancestors, or none.</summary>
        public static T? GetComponentInSelfOrFirstParent<T>(this SceneObject obj)
            where T : class
        {
            for (var t = obj.Transform; t != null; t = t.Parent)
            {
                var found = t.SceneObject.GetComponent<T>();
                if (found != null)
                {
                    return found;
                }
            }

            return null;
        }

        public static T? GetComponentInSelfOrFirstParent<T>(this Component component)
            where T : class => component.SceneObject.GetComponentInSelfOrFirstParent<T>();
    }
}
