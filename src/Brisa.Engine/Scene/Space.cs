namespace Brisa.Engine.Scene;

/// <summary>Coordinate space for translate and rotate.</summary>
public enum Space { World, Self }
