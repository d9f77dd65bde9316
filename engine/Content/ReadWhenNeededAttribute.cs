namespace Engine;

/// <summary>
/// The templates this field refers to ("@path:Type") are not read with the file that refers to
/// them: the field holds an unread template (its object named after the file, with an empty
/// component of the named type) that is read in place by <see cref="SceneObject.EnsureTemplateRead"/>
/// or by its first copy. A wardrobe of a thousand items then costs its start almost nothing.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ReadWhenNeededAttribute : Attribute { }
