using Brisa.Engine.Maths;
using Brisa.Engine.Scene;
using Brisa.Engine.UI;
using Brisa.Host.Tests.Launch;

namespace Brisa.Host.Tests.Native;

/// <summary>A clickable link on a real canvas: web addresses go to the platform's URL handler, nothing else does.</summary>
[Collection(HostStateCollection.Name)]
public sealed class LinkUrlTests : IDisposable
{
    private readonly HostWorld _world = new(screenWidth: 800, screenHeight: 600);
    private readonly LinkUrl _link;

    public LinkUrlTests()
    {
        var canvas = new SceneNode(_world.Engine, "Canvas").AddComponent<Canvas>();
        canvas.Node.AddComponent<GraphicRaycaster>();
        new SceneNode(_world.Engine, "EventSystem").AddComponent<EventSystem>();
        var node = new SceneNode("Link", canvas.Node, rectFrame: true);
        var r = node.RectFrame!;
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new Vector2(100, 100);
        r.SizeDelta = new Vector2(200, 50);
        node.AddComponent<Image>();
        _link = node.AddComponent<LinkUrl>();
        _world.Step();
    }

    public void Dispose() => _world.Dispose();

    private string[] Opened() => [.. _world.Engine.Calls.Of("application").Where(c => c.Operation == "OpenURL").Select(c => (string)c.Arguments[0]!)];

    private void Click(Vector2 at)
    {
        _world.Engine.Input.Click(at);
        _world.Step();
    }

    [Theory]
    [InlineData("https://example.org/news?id=3", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/A", true)]
    [InlineData("", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("intent://scan/#Intent;scheme=zxing;end", false)]
    [InlineData("vesk://room/4", false)]
    [InlineData("https://", false)]
    [InlineData("example.org/page", false)]
    public void A_click_opens_web_addresses_only(string url, bool opens)
    {
        _link.m_Url = url;

        Click(new Vector2(150, 120));

        Assert.Equal(opens ? [url] : [], Opened());
        bool refused = url.Length > 0 && !opens;
        Assert.Equal(refused, _world.Logged.Any(e => e.Message == $"LinkUrl: '{url}' is not an http or https address and is not opened"));
    }

    [Fact]
    public void A_click_beside_the_element_opens_nothing()
    {
        _link.m_Url = "https://example.org/";
        Click(new Vector2(400, 400));
        Assert.Empty(Opened());
    }

    [Theory]
    [InlineData("https://example.org/event", true)]
    [InlineData("ftp://example.org/file", false)]
    public void Open_bound_to_an_event_follows_the_same_rule(string url, bool opens)
    {
        _link.m_Url = "";
        _link.Open(url);
        Assert.Equal(opens ? [url] : [], Opened());
    }
}
