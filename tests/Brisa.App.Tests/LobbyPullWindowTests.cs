using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;

namespace Brisa.App.Tests;

/// <summary>Where content/game/screen/Friends.lua draws the lobby's friend list, in UI reference units, and how.</summary>
internal static class LobbyLayout
{
    public static readonly Rect List = new(1720, 60, 860, 1400);
    public const float Pull = 160, RowHeight = 110;
    public static readonly Color TipColor = new Color32(24, 70, 60, 255), RowColor = new Color32(48, 62, 88, 255);
    // The avatar colours of friend 0 and friend 5 (avatars 0 and 5).
    public static readonly Color FirstAvatar = new Color32(230, 120, 90, 255), RefreshedAvatar = new Color32(200, 110, 200, 255);

    /// <summary>"--drag" from the list's middle 150 pixels down (about 530 units at 540 pixels high), frames 200 to <paramref name="last"/>.</summary>
    public static string[] PullArgs(int last)
    {
        var from = EngineShowcase.UiToScreen(List.Center, 540);
        string X(float v) => v.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
        return ["--press", "F@90", "--drag", $"{X(from.X)},{X(from.Y + 75)}:{X(from.X)},{X(from.Y - 75)}@200-{last}"];
    }
}

/// <summary>The lobby pulled and still held: frame 222 of a pull that lasts to frame 230.</summary>
public sealed class LobbyMidPullScreenshot() : WindowShot(222, LobbyLayout.PullArgs(230));

/// <summary>The lobby a dozen frames after a pull released in frame 213.</summary>
public sealed class LobbyRefreshedScreenshot() : WindowShot(225, LobbyLayout.PullArgs(212));

[Collection(WindowRunCollection.Name)]
public class LobbyPullWindowTests(LobbyMidPullScreenshot pulling, LobbyRefreshedScreenshot refreshed)
    : IClassFixture<LobbyMidPullScreenshot>, IClassFixture<LobbyRefreshedScreenshot>
{
    static bool Near(Rgba p, Color c) { Color32 e = c; return Math.Abs(p.R - e.R) <= 3 && Math.Abs(p.G - e.G) <= 3 && Math.Abs(p.B - e.B) <= 3; }

    /// <summary>The width, in UI units, over which a band of the list has text ink (columns of 4 units).</summary>
    static float InkWidth(WindowShot shot, float y0, float y1)
    {
        float first = float.NaN, last = float.NaN;
        for (float x = LobbyLayout.List.X; x < LobbyLayout.List.XMax; x += 4)
        {
            if (shot.Count(x, x + 4, y0, y1, p => p.R > 110 && p.G > 110 && p.B > 110) == 0) continue;
            if (float.IsNaN(first)) first = x;
            last = x + 4;
        }
        return float.IsNaN(first) ? 0 : last - first;
    }

    /// <summary>The top of the first row below the head tip, scanning down the list's right half.</summary>
    static float RowsTop(WindowShot shot)
    {
        float x = LobbyLayout.List.XMax - 60;
        for (float y = LobbyLayout.List.YMax - 4; y > LobbyLayout.List.Y; y -= 2)
            if (shot.Count(x, x + 1, y, y + 1, p => Near(p, LobbyLayout.RowColor)) > 0) return y;
        return float.NaN;
    }

    [WindowFact]
    public void Mid_pull_the_head_tip_reads_release_to_refresh_and_after_it_loaded_shows_over_new_friends()
    {
        float tipX = LobbyLayout.List.XMax - 60;
        // Held: the tip fills the pulled gap, more than the pull distance deep, the rows below it.
        float rowsTop = RowsTop(pulling);
        Assert.True(LobbyLayout.List.YMax - rowsTop > LobbyLayout.Pull, $"the rows start at {rowsTop}\n{pulling.Run}");
        pulling.Ui(tipX, rowsTop + 40, LobbyLayout.TipColor, "the tip above the rows");
        float held = InkWidth(pulling, rowsTop + 4, rowsTop + 76);

        // Released and refreshed: the tip keeps the pull distance at the top while "loaded" shows; the first row is
        // now friend 5, who came online.
        float top = LobbyLayout.List.YMax;
        refreshed.Ui(tipX, top - 20, LobbyLayout.TipColor, "the loaded tip at the top");
        // The avatar square's upper left, clear of its initial.
        refreshed.Ui(LobbyLayout.List.X + 24, top - LobbyLayout.Pull - 25, LobbyLayout.RefreshedAvatar, "friend 5's avatar first", tolerance: 6);
        float loaded = InkWidth(refreshed, top - LobbyLayout.Pull + 4, top - LobbyLayout.Pull + 76);

        // "release to refresh" is three times as long as "loaded" in the same font.
        Assert.True(loaded > 40, $"no text in the loaded tip ({loaded})\n{refreshed.Run}");
        Assert.InRange(held / loaded, 2.2f, 4f);
    }
}
