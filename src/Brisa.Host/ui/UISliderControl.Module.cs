/*
 * Exposes the slider control to Lua as a table of C functions. Number reads an argument from the
 * Lua stack, Id and Float narrow it, and NodeOf turns a batch id into a node. These helpers refuse
 * input by throwing, so they must run under a catch: six of the functions get theirs from Call,
 * while LuaSetSliderValue has its own because it reports to Lua as well.
 */
using System.Runtime.InteropServices;
using Brisa.Engine.Logging;
using Brisa.Engine.Scene;
using Brisa.Engine.UI;
using Brisa.Host.Bridge;
using Brisa.Lua;
using Brisa.Lua.Interop;
using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Host.UI;

// The native module: plain Lua C functions taking a batch id first. They catch everything and log what they
// refused, so a bad id or a node without bars never unwinds through these frames; "setSliderValue" alone also
// raises its failure as a Lua error, through the wrapper's failure protocol.
public sealed partial class UISliderControl
{
    /// <summary>The module table of seven functions, in the order the scripts know them.</summary>
    public static unsafe object LuaopenUISlider(LuaEnv env) => env.CreateLibrary([
        new("setProgress", &LuaSetProgress),
        new("setProgressWithAnim", &LuaSetProgressWithAnim),
        new("setFakeProgress", &LuaSetFakeProgress),
        new("setFakeProgressWithAnim", &LuaSetFakeProgressWithAnim),
        new("setSliderValueChangeEvent", &LuaSetSliderValueChangeEvent),
        new("switchSliderValue", &LuaSwitchSliderValue),
        new("setSliderValue", &LuaSetSliderValue),
    ]);

    /// <summary>
    /// A refusal whose message says enough by itself: Call logs just that text, but any other
    /// exception with its type and stack trace.
    /// </summary>
    sealed class SliderCallException(string message) : Exception(message);

    static int Call(IntPtr L, string name, Action<IntPtr> body)
    {
        int top = lua_gettop(L);
        try { body(L); }
        catch (Exception e)
        {
            // Drops whatever the body left on the stack, so the script's arguments are all that
            // remains.
            lua_settop(L, top);
            Log.Error("[" + name + "] " + (e is SliderCallException ? e.Message : e.ToString()));
        }
        return 0;
    }

    /// <summary>
    /// Lua's own conversion applies, so the string "12" reads as 12; nil, a missing argument or
    /// "abc" leaves ok at 0 and is refused.
    /// </summary>
    static unsafe double Number(IntPtr L, int i, string what)
    {
        int ok;
        double v = lua_tonumberx(L, i, &ok);
        if (ok == 0) throw new SliderCallException(what + " (argument " + i + ") is " + TypeName(lua_type(L, i)) + ", not a number");
        return v;
    }

    /// <summary>
    /// The fraction is cut toward zero before the range test, so 7.9 gives 7. The test is negated
    /// because NaN fails both comparisons and must be refused before the cast.
    /// </summary>
    static int Id(IntPtr L, int i, string what)
    {
        double v = Math.Truncate(Number(L, i, what));
        if (!(v >= int.MinValue && v <= int.MaxValue)) throw new SliderCallException(what + " (argument " + i + ") " + v + " is outside the int range");
        return (int)v;
    }

    /// <summary>
    /// Ids of 0 and below skip the lookup and end in the same refusal as an unknown id.
    /// </summary>
    static SceneNode NodeOf(int id)
    {
        var node = id > 0 ? BatchCallDispatcher.TryGetBatchedSceneNode(id)?.GetSceneNode() : null;
        if (EngineObject.IsGone(node)) throw new SliderCallException("batch id " + id + " names no live node");
        return node!;
    }

    /// <summary>
    /// Adds the control on first use, so scripts need no set-up call. This happens before the later
    /// arguments are read.
    /// </summary>
    static UISliderControl SliderOf(IntPtr L)
    {
        var node = NodeOf(Id(L, 1, "slider id"));
        return node.GetComponent<UISliderControl>() ?? node.AddComponent<UISliderControl>();
    }

    static float Float(IntPtr L, int i, string what) => (float)Number(L, i, what);

    [UnmanagedCallersOnly] static int LuaSetProgress(IntPtr L) => Call(L, "setProgress", l => SliderOf(l).setProgress(Float(l, 2, "progress")));
    [UnmanagedCallersOnly] static int LuaSetProgressWithAnim(IntPtr L) => Call(L, "setProgressWithAnim", l => SliderOf(l).setProgressWithAnim(Float(l, 2, "progress"), Float(l, 3, "duration")));
    [UnmanagedCallersOnly] static int LuaSetFakeProgress(IntPtr L) => Call(L, "setFakeProgress", l => SliderOf(l).setFakeProgress(Float(l, 2, "fake progress")));
    [UnmanagedCallersOnly] static int LuaSetFakeProgressWithAnim(IntPtr L) => Call(L, "setFakeProgressWithAnim", l => SliderOf(l).setFakeProgressWithAnim(Float(l, 2, "fake progress"), Float(l, 3, "duration")));
    [UnmanagedCallersOnly] static int LuaSwitchSliderValue(IntPtr L) => Call(L, "switchSliderValue", l => SliderOf(l).SwitchSliderValue());

    [UnmanagedCallersOnly]
    static int LuaSetSliderValueChangeEvent(IntPtr L) => Call(L, "setSliderValueChangeEvent", l =>
    {
        // The root comes first here, so SliderOf, which reads argument 1, does not fit. The root
        // id is only range-checked: SetOnValueChangeEvent looks it up and, when it is unknown,
        // warns and still hooks the slider.
        int rootId = Id(l, 1, "root batch id");
        var node = NodeOf(Id(l, 2, "slider id"));
        (node.GetComponent<UISliderControl>() ?? node.AddComponent<UISliderControl>()).SetOnValueChangeEvent(rootId);
    });

    [UnmanagedCallersOnly]
    static int LuaSetSliderValue(IntPtr L)
    {
        try
        {
            var node = NodeOf(Id(L, 1, "slider id"));
            float value = Float(L, 2, "value");
            // Works on the engine slider directly and adds no component: a node without one is
            // refused.
            var slider = node.GetComponent<Slider>() ?? throw new SliderCallException("node '" + node.Path + "' has no slider");
            slider.Value = value;
            return 0;
        }
        catch (Exception e)
        {
            Log.Warning(e.Message);
            return LuaHost.Fail(L, e.Message);
        }
    }
}
