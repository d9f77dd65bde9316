using System.Numerics;
using Engine;

/// <summary>
/// On a group's framing camera: the part of the world (centred on the framing object, this size in
/// world units) that must show between the panels. The camera is fitted to it for the screen's shape,
/// so hands, feet or a whole gown are never under a panel, in portrait or landscape.
/// </summary>
public class FramedArea : Component
{
    public Vector2 size = new(6, 13);
}
