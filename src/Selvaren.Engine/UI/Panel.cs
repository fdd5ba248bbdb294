namespace Selvaren.Engine;

/// <summary>A list panel whose entries are built from a template object of the scene.</summary>
public sealed class Panel : Control
{
    public SceneObject? template;
    public Transform? content;

    public SceneObject AddFromTemplate()
    {
        if (template is null) throw new InvalidOperationException($"Panel '{Object.Name}' has no template.");
        return SceneBuilder.Instantiate(template, content ?? Transform);
    }

    public void Clear()
    {
        var parent = content ?? Transform;
        foreach (var child in parent.Children.ToArray())
            if (child.Object != template) Runtime.Destroy(child.Object);
    }
}
