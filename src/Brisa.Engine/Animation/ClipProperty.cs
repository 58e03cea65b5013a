namespace Brisa.Engine.Animation;

/// <summary>What a clip curve drives on its node.</summary>
public enum ClipProperty
{
    PositionX, PositionY, PositionZ,
    /// <summary>Local rotation as Euler degrees about x.</summary>
    RotationX, RotationY, RotationZ,
    ScaleX, ScaleY, ScaleZ,
    /// <summary>The node's own activity: on where the stepped curve is above 0.5.</summary>
    Active,
    /// <summary>Colour channels of the node's sprite renderer, else of its UI graphic.</summary>
    ColorR, ColorG, ColorB, ColorA,
    /// <summary>A float field or property of a component, named by <see cref="ClipCurve.Component"/> and <see cref="ClipCurve.Field"/>.</summary>
    Field,
}
