using Assets.Scripts.UI;
using Brisa.Engine.Input;
using Brisa.Engine.Maths;
using Brisa.Host.Movement;

namespace Brisa.Host.Tests.Movement;

[Collection("bridge")]
public class InputTests : MovementWorld
{
    readonly List<Vector2> moves = [];

    PlayerInput Input()
    {
        var input = Node("Player").AddComponent<PlayerInput>();
        input.startMove = moves.Add;
        engine.Step(Frame);
        return input;
    }

    public static TheoryData<string[][], float[][]> KeyFrames => new()
    {
        // W and S together go up, A and D together go left.
        { [["W", "S"], ["A", "D"], ["W", "A", "S", "D"]], [[0, 1], [-1, 0], [-1, 1]] },
        // A held key applies every frame; letting go reports one zero, then nothing until a key is pressed.
        { [["D"], ["D"], [], [], [], ["S"]], [[1, 0], [1, 0], [0, 0], [0, -1]] },
        // Nothing held from the start applies nothing.
        { [[], []], [] },
    };

    [Theory]
    [MemberData(nameof(KeyFrames))]
    public void Held_keys_become_the_current_direction(string[][] frames, float[][] expected)
    {
        var input = Input();
        foreach (var keys in frames) Hold([.. keys.Select(Enum.Parse<Key>)]);
        Assert.Equal(expected.Select(e => new Vector2(e[0], e[1])), moves);
        Assert.Equal(expected.Length == 0 ? Vector2.Zero : moves[^1], input.curDir);
        Assert.Same(input, PlayerInput.Instance);
    }

    [Fact]
    public void The_joystick_applies_while_pushed_then_one_zero_and_nothing_while_idle()
    {
        MakeJoystick();
        var input = Input();
        engine.Step(Frame);
        Assert.Empty(moves);                    // two zero values in a row apply nothing

        Touch(0, 200, 200);
        Drag(0, 250, 200);
        Drag(0, 250, 200);
        Assert.Equal([new Vector2(0.5f, 0), new Vector2(0.5f, 0)], moves);
        Lift(0);
        engine.Step(Frame);
        Assert.Equal([new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero], moves);
        Assert.Equal(Vector2.Zero, input.curDir);

        // Disabled, the component ignores the joystick; the keyboard is not read either.
        moves.Clear();
        input.Enabled = false;
        Touch(1, 200, 200);
        Drag(1, 200, 260);
        Hold(Key.W);
        Assert.Empty(moves);

        // Destroy() stops listening to the joystick for good.
        input.Enabled = true;
        input.Destroy();
        Drag(1, 200, 240);
        Assert.DoesNotContain(moves, m => m.X == 0 && m.Y > 0 && m.Y < 1);
    }
}
