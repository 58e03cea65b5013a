/*
 * Checks the session settings that are built in and the refusal of bad settings text.
 * SessionSettings.Current is tested for the shape of its values, not for the values themselves,
 * and must supply the key of a new RC4Crypto. SessionSettings.Parse is fed JSON with one defect
 * per case and has to throw an InvalidDataException that tells what is wrong and where.
 */
using Brisa.Host.Net.Protocol;
using Marlo.MarloLib;

namespace Brisa.Host.Tests.Net.Protocol;

public class SessionSettingsTests
{
    [Fact]
    public void Built_in_settings_hold_the_shared_values()
    {
        var settings = SessionSettings.Current;
        Assert.Matches("^[0-9]{9}$", settings.DefaultKey);
        Assert.Matches("^[0-9]{4}$", settings.FixedHandshakeKey);
        // The prime is stored as Base64 and must decode to 32 bytes, or 256 bits; the one-byte
        // "AQ==" below is refused for its length.
        Assert.Equal(32, Convert.FromBase64String(settings.DhPrime).Length);
        Assert.Equal(settings.DefaultKey, new RC4Crypto().Key);
    }

    /// <summary>
    /// The cases go from the outer shape inwards. A defaultKey given as a JSON number counts as
    /// missing, and the timeout cases carry an acceptable dhPrime so that parsing gets as far as
    /// the timeout.
    /// </summary>
    [Theory]
    [InlineData("[]", "not a JSON object")]
    [InlineData("""{"fixedHandshakeKey":"1234","dhPrime":"AQ=="}""", "\"defaultKey\" is missing")]
    [InlineData("""{"defaultKey":123456789,"fixedHandshakeKey":"1234","dhPrime":"AQ=="}""", "\"defaultKey\" is missing")]
    [InlineData("""{"defaultKey":"123456789","fixedHandshakeKey":"1234","dhPrime":"*"}""", "dhPrime is not Base64")]
    [InlineData("""{"defaultKey":"123456789","fixedHandshakeKey":"1234","dhPrime":"AQ=="}""", "dhPrime has 1 bytes")]
    [InlineData("""{"defaultKey":"123456789","fixedHandshakeKey":"1234","dhPrime":"/////////////////////////////////////////0M=","handshakeTimeoutSeconds":0}""", "\"handshakeTimeoutSeconds\" is 0")]
    [InlineData("""{"defaultKey":"123456789","fixedHandshakeKey":"1234","dhPrime":"/////////////////////////////////////////0M=","handshakeTimeoutSeconds":"10"}""", "not a number of seconds")]
    [InlineData("""{"defaultKey":"123456789","fixedHandshakeKey":"1234","dhPrime":"/////////////////////////////////////////0M=","handshakeTimeoutSeconds":3601}""", "at most 3600")]
    public void Bad_settings_are_refused_with_the_reason(string json, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => SessionSettings.Parse(json, "test.json"));
        Assert.Contains(reason, e.Message);
        // The name passed beside the text must come back in the message, so a reader knows which
        // settings were refused.
        Assert.Contains("test.json", e.Message);
    }
}
