/*
 * Checks the parameter store of Animator: how names become hashes, that each kind of value comes
 * back unchanged, and that misuse throws. Parameters can be reached by name or by hash, and the
 * tests write through one and read through the other to show that both lead to the same value.
 */
using Brisa.Engine.Animation;
using Brisa.Engine.Scene;

namespace Brisa.Engine.Tests.Animation;

public class AnimatorTests
{
    [Theory]
    [InlineData("", 0x811C9DC5u)]
    [InlineData("a", 0xE40C292Cu)]
    [InlineData("foobar", 0xBF9CF968u)]
    public void Parameter_names_hash_with_32_bit_fnv1a(string name, uint expected) =>
        Assert.Equal(unchecked((int)expected), Animator.StringToHash(name));

    [Fact]
    public void Values_are_kept_exactly_by_name_and_by_hash()
    {
        using var t = new TestEngine();
        var animator = new SceneNode(t.Engine, "actor").AddComponent<Animator>();
        animator.Parameters =
        [
            new() { Name = "speed", Type = AnimatorParameterType.Float },
            new() { Name = "count", Type = AnimatorParameterType.Int, Default = 3 },
            new() { Name = "run", Type = AnimatorParameterType.Bool },
            new() { Name = "jump", Type = AnimatorParameterType.Trigger },
        ];
        Assert.Equal(3, animator.GetInteger("count"));
        animator.SetFloat(Animator.StringToHash("speed"), 0.1f);
        // A float cannot hold int.MaxValue and would round it to 2147483648, so this value shows
        // that integers keep their full precision.
        animator.SetInteger("count", int.MaxValue);
        animator.SetBool("run", true);
        animator.SetTrigger("jump");
        Assert.Equal((0.1f, int.MaxValue, true, true), (animator.GetFloat("speed"), animator.GetInteger("count"), animator.GetBool("run"), animator.IsTriggerSet(Animator.StringToHash("jump"))));
        animator.ResetTrigger("jump");
        Assert.False(animator.IsTriggerSet(Animator.StringToHash("jump")));
    }

    [Fact]
    public void Undeclared_parameters_wrong_kinds_and_duplicates_raise()
    {
        using var t = new TestEngine();
        var animator = new SceneNode(t.Engine, "actor").AddComponent<Animator>();
        animator.AddParameter("run", AnimatorParameterType.Bool);
        Assert.Contains("no parameter", Assert.Throws<ArgumentException>(() => animator.SetFloat("walk", 1)).Message);
        Assert.Contains("is a Bool", Assert.Throws<ArgumentException>(() => animator.SetFloat("run", 1)).Message);
        Assert.Throws<ArgumentException>(() => animator.AddParameter("run", AnimatorParameterType.Float));
        // The rejected calls must leave the declared Bool as it was, with its type and value.
        Assert.False(animator.GetBool("run"));
    }
}
