using Brisa.Engine.Physics;
using Brisa.Engine.Serialization;
using Brisa.Engine.Settings;

namespace Brisa.Engine.Tests.Settings;

public sealed class ProjectSettingsTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    private static ProjectSettings Read(string fields) =>
        (ProjectSettings)DataAssetReader.Read("project", System.Text.Encoding.UTF8.GetBytes("{\"kind\":\"data\",\"type\":\"ProjectSettings\",\"fields\":{" + fields + "}}"), typeof(ProjectSettings));

    [Fact]
    public void Settings_rename_layers_set_the_step_and_stop_collisions()
    {
        Read("""
            "FixedDeltaTime":0.01,"Layers":["", "", "", "", "", "", "", "", "Players"],"IgnoredCollisions":["Players/Default"]
            """).Apply(_t.Engine);
        Assert.Equal((0.01, "Players"), (_t.Engine.Time.FixedDeltaTime, _t.Engine.Layers.LayerToName(8)));
        Assert.True(_t.Engine.Physics2D().Matrix.GetIgnoreLayerCollision(8, 0));
    }

    /// <summary>Fields that refuse; each but the first also names a step, which must not be applied.</summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "\"FixedDeltaTime\":0", "the fixed step must be positive" },
        { "\"FixedDeltaTime\":0.5,\"Layers\":[" + string.Join(",", Enumerable.Repeat("\"a\"", 33)) + "]", "33 layers; there are 32" },
        { "\"FixedDeltaTime\":0.5,\"IgnoredCollisions\":[\"wall\"]", "'wall' is not a pair of layer names" },
        { "\"FixedDeltaTime\":0.5,\"IgnoredCollisions\":[\"wall/Nobody\"]", "'wall/Nobody' is not a pair of layer names" },
    };

    /// <summary>Null lists and entries (they once threw NullReferenceException in Apply), refused as read, naming the field.</summary>
    public static TheoryData<string, string> RefusedWhenRead => new()
    {
        { "\"IgnoredCollisions\":[null]", "ProjectSettings.IgnoredCollisions" },
        { "\"IgnoredCollisions\":null", "ProjectSettings.IgnoredCollisions" },
        { "\"Layers\":null", "ProjectSettings.Layers" },
        { "\"FirstScene\":null", "ProjectSettings.FirstScene" },
    };

    [Theory]
    [MemberData(nameof(RefusedWhenRead))]
    public void Null_lists_and_entries_are_refused_when_read_naming_the_field(string fields, string field) =>
        Assert.Contains(field, Assert.Throws<AuthoringException>(() => Read(fields)).Message);

    [Theory]
    [MemberData(nameof(Refused))]
    public void Bad_settings_are_refused_before_anything_changes(string fields, string expected)
    {
        var settings = Read(fields);
        double step = _t.Engine.Time.FixedDeltaTime;
        var e = Assert.Throws<ArgumentException>(() => settings.Apply(_t.Engine));
        Assert.Contains(expected, e.Message);
        Assert.Equal(step, _t.Engine.Time.FixedDeltaTime);
    }
}
