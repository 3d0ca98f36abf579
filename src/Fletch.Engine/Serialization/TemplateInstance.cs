namespace Fletch.Engine;

/// <summary>A template placed in a file: the fresh copy of the template's file that was built for it.</summary>
internal sealed class TemplateInstance(string id, string templatePath, GameObject root, SceneUnit unit)
{
    public string Id { get; } = id;
    public string TemplatePath { get; } = templatePath;
    public GameObject Root { get; } = root;
    public SceneUnit Unit { get; } = unit;
}
