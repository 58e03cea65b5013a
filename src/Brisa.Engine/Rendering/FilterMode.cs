namespace Brisa.Engine.Rendering;

/// <summary>How texels are sampled between their centres.</summary>
public enum FilterMode { Point, Bilinear }
