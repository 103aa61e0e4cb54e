using System.Text;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine;

/// <summary>Helpers on scene objects that log texts, chunk names and scripts use.</summary>
public static class SceneObjectExt
{
    /// <summary>The names from the root down to the object, joined by "/".</summary>
    public static string GetFullName(this SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        if (sceneObject.Parent is null)
        {
            return sceneObject.Name;
        }

        var names = new Stack<string>();
        for (var o = sceneObject; o is not null; o = o.Parent)
        {
            names.Push(o.Name);
        }

        var text = new StringBuilder();
        foreach (var name in names)
        {
            if (text.Length > 0)
            {
                text.Append('/');
            }

            text.Append(name);
        }

        return text.ToString();
    }

    /// <summary>How many earlier siblings are active themselves; -1 for a root, which has no siblings of its own.</summary>
    public static int GetActiveSiblingIndex(this Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var parent = transform.SceneObject.Parent;
        if (parent is null)
        {
            return -1;
        }

        var active = 0;
        foreach (var sibling in parent.Children)
        {
            if (sibling == transform.SceneObject)
            {
                return active;
            }

            if (sibling.IsActiveSelf)
            {
                active++;
            }
        }

        return -1;
    }

    /// <summary>The object's component of class <typeparamref name="T"/>, added when it has none.</summary>
    public static T GetOrAddComponent<T>(this SceneObject sceneObject)
        where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        return sceneObject.GetComponent<T>() ?? sceneObject.AddComponent<T>();
    }
}
