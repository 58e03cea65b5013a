/*
 * Boots the sample content against development servers and drives its lobby with simulated key and
 * mouse input. The test steps the world until the friend list exists, checks the first page, drags
 * the list's head down, checks the reloaded page and finally measures the shop grid. Shown names
 * are read from scene nodes and expected ones from the servers' own friend data. The steps build
 * on each other, since the pull needs a filled list.
 */
using Brisa.DevServers.Session;
using Brisa.Engine.Input;
using Brisa.Engine.Maths;
using Brisa.Engine.Scene;
using Brisa.Engine.UI;
using Brisa.Host.Launch;
using DULua;

namespace Brisa.Host.Tests.Launch;

/// <summary>The sample's lobby (F): the friend list filled from the development server, its pull to refresh, and the fitted shop.</summary>
[Collection(HostStateCollection.Name)]
public sealed class SampleLobbyTests : IDisposable
{
    private readonly HostWorld _world = new();
    /// <summary>
    /// Its constructor writes the ports into the static ServerAddresses, so it must exist before
    /// the first scene is loaded.
    /// </summary>
    private readonly SampleServers _servers = new();

    public void Dispose()
    {
        _world.Dispose();
        _servers.Dispose();
    }

    private SceneNode List => _world.Engine.FindNode("Lobby Friends", includeInactive: true)!.Find("Panel/List")!;

    /// <summary>
    /// Sorts the active rows by the height of a world corner, topmost first, so the result is the
    /// order on screen and not the order of the children.
    /// </summary>
    private IEnumerable<string> Names() => List.Find("Rows")!.Children
        .Where(n => n.ActiveSelf && n.Name.StartsWith("Row", StringComparison.Ordinal))
        .OrderByDescending(n => n.RectFrame!.GetWorldCorners()[1].Y)
        .Select(n => n.Find("Name")!.GetComponent<Text>()!.Content);

    /// <summary>
    /// Gives an empty string when no tip is active and throws when more than one is.
    /// </summary>
    private string HeadTip() => List.Find("Rows")!.Children.Where(n => n.ActiveSelf && n.Name.StartsWith("HeadTip", StringComparison.Ordinal))
        .Select(n => n.Find("Text")!.GetComponent<Text>()!.Content).SingleOrDefault() ?? "";

    private static string FriendName(int i) => (string)FriendRoutes.Friend(i)["name"]!;

    [Fact]
    public void The_friend_list_fills_from_the_server_and_a_pull_of_its_head_brings_new_friends_with_the_loaded_tip()
    {
        var bootstrap = new HostBootstrap { ContentFolder = RepositoryFolders.Content };
        var built = bootstrap.BuildBundles(_world.Engine.Paths.StreamingAssetsPath);
        bootstrap.LoadFirstScene(_world.Engine, built);
        _world.StepUntil(() => _world.Engine.FindNode("Lobby Friends", includeInactive: true) is not null, "the lobby's friend list");
        _world.Engine.Input.PressKey(Key.F);
        _world.Step();
        _world.Engine.Input.ReleaseKey(Key.F);
        var adapter = List.GetComponent<DULuaListView>()!;
        _world.StepUntil(() => adapter.ItemCount() == FriendRoutes.DefaultPageSize, "the first page of friends");
        _world.Step();
        Assert.Equal(FriendName(0), Names().First());
        Assert.Equal(FriendName(1), Names().Skip(1).First());

        // Pull the head down past the pull distance (160 reference units), then let go.
        var corners = List.RectFrame!.GetWorldCorners();
        var centre = (Vector2)(corners[0] + corners[2]) / 2;
        float scale = _world.Engine.Screen.Height / 1920f;
        var input = _world.Engine.Input;
        input.SetMousePosition(centre);
        input.PressMouseButton(0);
        _world.Step();
        for (int step = 1; step <= 12; step++)
        {
            // Twelve moves of 30 reference units, one per frame, end 360 units below the centre,
            // well past 160; scale turns them into pixels.
            input.SetMousePosition(centre - new Vector2(0, 30 * scale * step));
            _world.Step();
        }
        Assert.Equal("release to refresh", HeadTip());
        input.ReleaseMouseButton(0);
        _world.Step();
        _world.StepUntil(() => adapter.mStatusOfHead == Brisa.Host.UI.ListViewTipStatus.Loaded, "the reloaded first page");
        _world.Step();
        Assert.Equal("loaded", HeadTip());
        // The count stays at one page, so the new friends show at the top instead of lengthening
        // the list.
        Assert.Equal(FriendName(FriendRoutes.ComingOnline), Names().First());
        Assert.Equal(FriendRoutes.DefaultPageSize, adapter.ItemCount());

        // The shop's four columns fill its 700-unit grid: cells of (700 - 3 x 12) / 4.
        var offers = _world.Engine.FindNode("Lobby Shop", includeInactive: true)!.Find("Panel/Offers")!.GetComponent<GridLayoutGroup>()!;
        Assert.Equal(166, offers.CellSize.X, 0.01f);
        Assert.Equal("", _world.Errors);
    }
}
