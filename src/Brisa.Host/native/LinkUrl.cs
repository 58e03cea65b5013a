using Brisa.Engine;
using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Serialization;
using Brisa.Engine.UI;

/// <summary>
/// A clickable link on a UI element: a click opens <see cref="m_Url"/> with the platform's default handler. Only
/// http and https addresses are opened; the URL may come from a patched bundle, and other schemes (files, programs,
/// intents) would let it reach outside the game. Anything else is refused with a log.
/// </summary>
[Authorable]
public sealed class LinkUrl : Behaviour, IPointerClickHandler
{
    /// <summary>The address a click opens; nothing happens while it is empty.</summary>
    [Serialized] public string m_Url = "";

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData data)
    {
        if (!string.IsNullOrEmpty(m_Url)) Open(m_Url);
    }

    /// <summary>Opens <paramref name="url"/> with the platform's default handler when it is an http or https address.</summary>
    public void Open(string url)
    {
        if (!IsWebAddress(url))
        {
            Log.Warning($"LinkUrl: '{url}' is not an http or https address and is not opened");
            return;
        }
        GameEngine.Current.Platform.OpenUrl(url);
    }

    /// <summary>An absolute http or https URL with a host.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.Host.Length > 0;
}
