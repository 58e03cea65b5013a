namespace Brisa.Engine.Animation;

/// <summary>The curves of one clip resolved against one animated node: the mixer channel each drives.</summary>
internal sealed class ClipBinding(
    AnimationClip clip,
    (int Channel, Maths.AnimationCurve Curve, float Start, bool Stepped)[] curves,
    (int Channel, SpriteCurve Curve)[] sprites)
{
    public AnimationClip Clip => clip;
    /// <summary>Float curves with their value at the clip's start (what additive layers measure changes from).</summary>
    public (int Channel, Maths.AnimationCurve Curve, float Start, bool Stepped)[] Curves => curves;
    public (int Channel, SpriteCurve Curve)[] Sprites => sprites;
}
