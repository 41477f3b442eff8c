using Beltworks.Engine;

namespace Game.Menus;

/// <summary>Finds the named screen objects of a menu layout, anywhere below its root.</summary>
internal static class MenuFind
{
    /// <summary>The first object called <paramref name="name"/> below <paramref name="root"/>, breadth first.</summary>
    public static Transform? Child(Transform root, string name)
    {
        var queue = new Queue<Transform>();
        queue.Enqueue(root);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            foreach (var c in t.Children)
            {
                if (c.Name == name) return c;
                queue.Enqueue(c);
            }
        }
        return null;
    }

    public static T? Component<T>(Transform root, string name) where T : class => Child(root, name)?.GameObject.GetComponent<T>();
}
