/*
 * Builds two of the repository's bundles into the test engine's folder, opens them and plays the
 * hero template through its animator parameters. Layer 0 switches between idle and walk, layer 1
 * between none and attack. The AnimationEventLog component on the hero counts the events that the
 * attack clip fires.
 */
using Brisa.Bundling;
using Brisa.Engine.Animation;
using Brisa.Engine.Assets;
using Brisa.Engine.Serialization;
using Brisa.TestSupport;

namespace Brisa.Engine.Tests.Animation;

/// <summary>The repository's animation bundle, built by the bundler: the hero switches states and its attack event fires once per swing.</summary>
public sealed class SampleContentTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly List<AssetBundle> _open = [];

    public void Dispose()
    {
        // Bundles are unloaded before the engine is disposed, as the hero made from their assets
        // lives in it.
        foreach (var b in _open) b.Unload(true);
        _t.Dispose();
    }

    [Fact]
    public void The_hero_walks_swings_and_logs_each_hit()
    {
        var output = Path.Combine(_t.Root, "packaged");
        new BundleBuilder(RepositoryFolders.Content, output) { Only = ["textures.ab", "anim.ab"] }.Build();
        foreach (var name in new[] { "textures.ab", "anim.ab" })
            _open.Add(AssetBundle.LoadFromFile(Path.Combine(output, name), 0, BundleFormat.PrefixLength)!);
        // The bundles were opened in the order of the loop above, so index 1 is anim.ab.
        var anim = _open[1];
        Assert.True(anim.LoadAsset<AnimationClip>("assets/anim/clips/pulse.json")!.Loops);

        var hero = anim.LoadAsset<NodeTemplate>("assets/anim/templates/hero.json")!.Instantiate(engine: _t.Engine);
        var animator = hero.GetComponent<Animator>()!;
        var log = hero.GetComponent<AnimationEventLog>()!;
        Assert.Equal(2, animator.LayerCount);
        _t.Step(0.1);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("idle"));

        animator.SetBool("walk", true);
        _t.Step(0.1, frames: 3);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("walk"));
        // The clip turns the child node "Body", so an angle other than 0 shows that its curves
        // reach a child of the animator's node.
        Assert.NotEqual(0f, hero.FindChild("Body")!.Transform.LocalEulerAngles.Z);

        // The second round shows that the trigger works again once the layer is back in "none".
        // After six frames of 0.1 s the count must equal the number of swings, so an event fired
        // twice or left out fails here.
        for (int swing = 1; swing <= 2; swing++)
        {
            animator.SetTrigger("attack");
            _t.Step(0.1);
            Assert.True(animator.GetCurrentStateInfo(1).IsName("attack"));
            _t.Step(0.1, frames: 5);
            Assert.True(animator.GetCurrentStateInfo(1).IsName("none"));
            Assert.Equal(swing, log.Count);
        }
        Assert.Contains(_t.Logged, e => e.Message == "Animation event 'attack hit' on 'Hero(Clone)'");
        // Covers the whole run, loading and instantiation included.
        Assert.DoesNotContain(_t.Logged, e => e.Level >= Logging.LogLevel.Warning);
    }
}
