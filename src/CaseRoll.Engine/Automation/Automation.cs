using System.Globalization;
using System.Reflection;

namespace CaseRoll.Engine;

/// <summary>
/// What tests and scripts do to the game: find nodes by name, path or a controller's field, press them
/// through the pointer's path, type, read their text, call a controller's handler.
/// </summary>
public static class Automation
{
    /// <summary>
    /// A node by name ("Canvas"), by path ("Shop/Content"), or by a controller's field ("MainMenu.moneytxt",
    /// reached through the controller the scene's registry holds under that class name).
    /// </summary>
    public static Node Resolve(Scene scene, string name)
    {
        try
        {
            return ResolveBuilt(scene, name);
        }
        catch (AutomationException) when (scene.BuildPartsNow())
        {
            // It may lie in a part of the scene that was still to be built.
            return ResolveBuilt(scene, name);
        }
    }

    private static Node ResolveBuilt(Scene scene, string name)
    {
        if (name.Contains('/')) return ResolvePath(scene, name);
        var byName = FindPreferShown(scene.Root, name);
        if (byName != null) return byName;
        if (name.Contains('.')) return ResolveField(scene, name);
        throw new AutomationException($"no node named '{name}'");
    }

    /// <summary>
    /// What <see cref="Resolve"/> finds by name or path alone, or null. It changes only with the scene's
    /// <see cref="Scene.TreeVersion"/>, so a waiting step can keep it between frames.
    /// </summary>
    internal static Node? FindInTree(Scene scene, string name) =>
        FindBuiltInTree(scene, name) ?? (scene.BuildPartsNow() ? FindBuiltInTree(scene, name) : null);

    private static Node? FindBuiltInTree(Scene scene, string name)
    {
        if (!name.Contains('/')) return FindPreferShown(scene.Root, name);
        try { return ResolvePath(scene, name); }
        catch (AutomationException) { return null; }
    }

    /// <summary>The node a controller's field holds, or null.</summary>
    internal static Node? FindField(Scene scene, string name) =>
        FindBuiltField(scene, name) ?? (scene.BuildPartsNow() ? FindBuiltField(scene, name) : null);

    private static Node? FindBuiltField(Scene scene, string name)
    {
        if (!name.Contains('.') || name.Contains('/')) return null;
        try { return ResolveField(scene, name); }
        catch (AutomationException) { return null; }
    }

    /// <summary>Presses a node as the pointer would: fails when it is hidden or something covers it.</summary>
    public static Vec2 PointFor(Scene scene, Node node)
    {
        if (node.IsDestroyed || node.Scene != scene) throw new AutomationException($"'{node.Name}' is not in the scene");
        if (!node.ActiveInTree) throw new AutomationException($"'{node.Name}' is not shown");
        Layout.Run(scene.Root);
        var point = node.WorldCenter;
        var cover = InputRouter.Covering(scene.Root, node, out var hit);
        if (hit is null) throw new AutomationException($"'{node.Name}' does not take the pointer at {point}");
        if (cover != null) throw new AutomationException($"'{node.Name}' is covered by '{Describe(cover)}' at {point}");
        return point;
    }

    /// <summary>The text a node shows: its label or field, else the first label below it.</summary>
    public static string TextOf(Node node)
    {
        return FirstText(node) ?? throw new AutomationException($"'{node.Name}' shows no text");
    }

    private static string? FirstText(Node n)
    {
        if (n.Get<Label>() is { } label) return label.Text;
        if (n.Get<TextField>() is { } field) return field.Text;
        var children = n.ChildList;
        for (var i = 0; i < children.Count; i++)
            if (FirstText(children[i]) is { } text) return text;
        return null;
    }

    /// <summary>Types into a field character by character, as a player would (the field is emptied first).</summary>
    public static void TypeInto(Node node, string text)
    {
        var field = node.GetBelow<TextField>() ?? throw new AutomationException($"'{node.Name}' is not a text field");
        if (field.Text.Length > 0) field.SetTextAsTyped("");
        var typed = "";
        foreach (var r in text.EnumerateRunes())
        {
            typed += r.ToString();
            field.SetTextAsTyped(typed);
        }
    }

    /// <summary>Calls a public handler of a controller the scene's registry holds ("Class.Method").</summary>
    public static object? Call(Scene scene, string target, string? argument)
    {
        var dot = target.LastIndexOf('.');
        if (dot <= 0) throw new AutomationException($"'{target}' is not Class.Method");
        var instance = Published(scene, target[..dot]);
        var type = instance.GetType();
        var methods = type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static)
            .Where(m => m.Name == target[(dot + 1)..]).ToList();
        foreach (var m in methods)
        {
            var ps = m.GetParameters();
            if (argument is null && ps.Length == 0) return m.Invoke(m.IsStatic ? null : instance, null);
            if (argument is null || ps.Length != 1) continue;
            if (ps[0].ParameterType == typeof(int) && int.TryParse(argument, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
                return m.Invoke(m.IsStatic ? null : instance, new object[] { i });
            if (ps[0].ParameterType == typeof(string)) return m.Invoke(m.IsStatic ? null : instance, new object[] { argument });
            if (ps[0].ParameterType == typeof(bool) && bool.TryParse(argument, out var b))
                return m.Invoke(m.IsStatic ? null : instance, new object[] { b });
        }
        throw new AutomationException($"no handler {target}({argument})");
    }

    private static Node ResolvePath(Scene scene, string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var node = FindPreferShown(scene.Root, parts[0]) ?? throw new AutomationException($"no node named '{parts[0]}'");
        foreach (var part in parts.Skip(1))
            node = FindPreferShown(node, part, includeSelf: false) ?? throw new AutomationException($"no '{part}' under '{node.Name}' in '{path}'");
        return node;
    }

    private static Node ResolveField(Scene scene, string name)
    {
        var dot = name.LastIndexOf('.');
        var instance = Published(scene, name[..dot]);
        var type = instance.GetType();
        var member = name[(dot + 1)..];
        const BindingFlags flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        object? value = type.GetField(member, flags)?.GetValue(instance) ?? type.GetProperty(member, flags)?.GetValue(instance);
        return value switch
        {
            Node n => n,
            Component c => c.Node,
            null => throw new AutomationException($"{name} is not set"),
            _ => throw new AutomationException($"{name} is not a node or widget"),
        };
    }

    private static Node? FindPreferShown(Node root, string name, bool includeSelf = true)
    {
        Node? hidden = null;
        return Look(root, root.ActiveInTree, name, includeSelf, ref hidden) ?? hidden;
    }

    // Depth first: the first shown node of that name, remembering the first hidden one on the way.
    private static Node? Look(Node n, bool shown, string name, bool self, ref Node? hidden)
    {
        if (self && n.Name == name)
        {
            if (shown) return n;
            hidden ??= n;
        }
        var children = n.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (Look(child, shown && child.Active, name, true, ref hidden) is { } found) return found;
        }
        return null;
    }

    /// <summary>The controller the scene publishes under a class name.</summary>
    private static Component Published(Scene scene, string className) =>
        (scene.Root.Get<Registry>() ?? throw new AutomationException("the scene publishes no controllers")).Find(className)
        ?? throw new AutomationException($"no controller '{className}' is published");

    private static string Describe(Node n) => n.Parent is null ? n.Name : $"{n.Parent.Name}/{n.Name}";
}

/// <summary>A step of a test or script that could not be done or did not hold.</summary>
public sealed class AutomationException : Exception
{
    public AutomationException(string message) : base(message) { }
}
