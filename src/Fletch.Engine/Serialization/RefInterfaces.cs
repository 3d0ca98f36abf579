namespace Fletch.Engine;

/// <summary>How a reading value codec reaches objects and templates.</summary>
internal interface IRefReader
{
    /// <summary>The object with this id in the file being read; throws <see cref="SceneValueException"/> when unknown.</summary>
    GameObject ResolveObject(string id);

    /// <summary>A detached template tree, loaded once per load.</summary>
    GameObject LoadTemplate(string path);
}

/// <summary>How a writing value codec names objects.</summary>
internal interface IRefWriter
{
    /// <summary>The id of a scene object as seen from the file being written.</summary>
    string IdOf(GameObject go);

    /// <summary>True when the object is one of those being written (not a template that a field points at).</summary>
    bool Owns(GameObject go);
}
