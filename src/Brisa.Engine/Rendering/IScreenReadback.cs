using Brisa.Engine.Maths;

namespace Brisa.Engine.Rendering;

/// <summary>A back end that can read back pixels of the frame it renders, until that frame is presented (end-of-frame tasks included).</summary>
public interface IScreenReadback
{
    /// <summary>The block of <paramref name="width"/> × <paramref name="height"/> pixels whose lower-left corner is (<paramref name="x"/>, <paramref name="y"/>) in screen space (origin bottom-left), row by row from the bottom.</summary>
    Color32[] ReadScreenBlock(int x, int y, int width, int height);
}
