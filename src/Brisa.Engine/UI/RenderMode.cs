namespace Brisa.Engine.UI;

/// <summary>Where a canvas draws: over everything in screen pixels, in front of a camera, or in the world.</summary>
public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }
