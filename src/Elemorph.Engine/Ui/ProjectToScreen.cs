using System.Numerics;

namespace Elemorph.Engine.Ui;

/// <summary>
/// Where the view draws a world point: its screen position (pixels, y up), its distance in front
/// of the camera and how many pixels a world unit takes there. False when the point is not drawn
/// (behind the camera, far outside the view). Lets layout checks place world canvases without the
/// user interface knowing cameras.
/// </summary>
public delegate bool ProjectToScreen(Vector3 world, out Vector2 screen, out float depth, out float pixelsPerUnit);
