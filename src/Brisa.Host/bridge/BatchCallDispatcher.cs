using System.Text;
using Brisa.Engine.Logging;
using Brisa.Engine.Maths;
using Brisa.Engine.Physics;
using Brisa.Engine.Rendering;
using Brisa.Engine.Scene;
using Brisa.Engine.SceneManagement;
using Brisa.Engine.UI;
using Brisa.Host.I18n;
using Brisa.Host.Launch;

namespace Brisa.Host.Bridge;

/// <summary>
/// Executes a block of batched scene instructions written by the scripts: a header, then four regions (floats,
/// int32s, int16s, bytes) read front to back with one cursor each; the byte region carries the opcodes.
/// Guarded instructions log failures and queue an exception record instead of stopping the block.
/// </summary>
public static unsafe class BatchCallDispatcher
{
    /// <summary>Initial capacity of the id pool.</summary>
    public const int INIT_POOL_SIZE = 256;

    /// <summary>Highest id the int16 slots of the call buffer can carry.</summary>
    public const int MaxBatchId = short.MaxValue;

    /// <summary>Opcodes run from 0 to this value minus one.</summary>
    public const int InstructionCount = 31;

    static RefsPool<IBatchedSceneNode> sceneNodePool => HostState.Current.SceneNodes;

    /// <summary>Finds or adds a node's batched-object component and returns its batch id.</summary>
    public static Func<SceneNode, int> GetOrAddBatchedId = DULuaBatchedSceneNode.GetOrAddComponentTo;

    static float* floatBuffer;
    static int* int32Buffer;
    static short* int16Buffer;
    static byte* byteBuffer;
    static int floatPos, int32Pos, int16Pos, bytePos;
    static int floatLimit, int32Limit, int16Limit, byteLimit;
    static bool dispatching;
    // Index and opcode of the running instruction: the guard records them, the errors of variable-length operands name them.
    static int instruction, opcode;
    // The guard of the running instruction (see Guard); null while it is unguarded.
    static string? guardTag;
    static int guardId;
    static readonly float[] floatArgs = new float[8];

    static readonly delegate*<void>[] instructionList =
    [
        &sceneNodeSetActive, &transformSetPosition, &transformSetScale, &transformSetEulerAngles, &transformSetQuaternion,
        &transformSetAnchoredPosition, &transformSetSizeDelta, &rigidbody2DSetPosition, &rigidbody2DMovePosition, &collider2DSetScale,
        &animatorSetValue, &commonController, &uiElementSetActive, &uiElementSetText, &uiElementSetAnchoredPosition,
        &uiElementSetSizeDelta, &uiElementSetScale, &UIElementCommonController, &setText, &transformSetLocalEulerAngles,
        &transformTranslate, &setActiveScene, &RectFrameOffsetSize, &SetCanvasGroupAlpha, &TranformSetWorldPosition,
        &TransformRotate, &SetRendererSortingOrder, &transformSetWorldSpaceQuaternion, &bc_rect_transform_set_anchor_min,
        &bc_rect_transform_set_anchor_max, &bc_rect_transform_set_pivot,
    ];

    /// <summary>Elements an instruction takes from each region besides its opcode, before any count or text length it carries.</summary>
    readonly record struct Operands(int Floats, int Int32s, int Int16s, int Bytes);

    static readonly Operands[] fixedOperands =
    [
        new(0, 0, 1, 1), new(3, 0, 1, 0), new(3, 0, 1, 0), new(3, 0, 1, 0), new(4, 0, 1, 0),
        new(2, 0, 1, 0), new(2, 0, 1, 0), new(2, 0, 1, 0), new(2, 0, 1, 0), new(2, 0, 2, 0),
        new(0, 0, 1, 1), new(0, 1, 1, 1), new(0, 1, 1, 1), new(0, 2, 1, 0), new(2, 1, 1, 0),
        new(2, 1, 1, 0), new(2, 1, 1, 0), new(0, 2, 1, 1), new(0, 1, 1, 0), new(3, 0, 1, 0),
        new(3, 0, 1, 0), new(0, 1, 1, 0), new(4, 0, 1, 0), new(1, 0, 1, 0), new(3, 0, 1, 0),
        new(3, 0, 1, 0), new(0, 1, 1, 0), new(4, 0, 1, 0), new(2, 0, 1, 0),
        new(2, 0, 1, 0), new(2, 0, 1, 0),
    ];

    /// <summary>
    /// Executes the block at <paramref name="callBufferPtr"/> of <paramref name="size"/> bytes. The size bounds every
    /// region, so a malformed block raises before anything is read outside it.
    /// </summary>
    public static void Dispatch(IntPtr callBufferPtr, int size)
    {
        if (callBufferPtr == IntPtr.Zero) throw new ArgumentNullException(nameof(callBufferPtr), "call buffer address is 0");
        if (dispatching) throw new InvalidOperationException("Dispatch was called again from inside a batched instruction");
        if (size < HeaderSize) throw new InvalidDataException("call buffer of " + size + " bytes is shorter than its " + HeaderSize + "-byte header");
        var header = (int*)callBufferPtr;
        int n = header[0];
        if (n == 0) return;
        if (n < 0) throw new InvalidDataException("call buffer instruction count " + n + " is negative");
        var start = (byte*)callBufferPtr;
        floatBuffer = (float*)(start + RegionStart(header[1], 4, size, "float"));
        int32Buffer = (int*)(start + RegionStart(header[2], 4, size, "int32"));
        int16Buffer = (short*)(start + RegionStart(header[3], 2, size, "int16"));
        byteBuffer = start + RegionStart(header[4], 1, size, "byte");
        floatLimit = (int)((size - (long)((byte*)floatBuffer - start)) / 4);
        int32Limit = (int)((size - (long)((byte*)int32Buffer - start)) / 4);
        int16Limit = (int)((size - (long)((byte*)int16Buffer - start)) / 2);
        byteLimit = (int)(size - (long)(byteBuffer - start));
        floatPos = int32Pos = int16Pos = bytePos = 0;
        dispatching = true;
        try
        {
            // One protected region covers the instructions up to a guarded failure, after which the loop re-enters it at the
            // next instruction: entering it per instruction would cost every instruction, not only the failing ones.
            int next = 0;
            while (next < n)
            {
                try { next = Run(next, n); }
                catch (Exception e) when (guardTag is not null)
                {
                    Log.Tagged(LogLevel.Error, guardTag, e.ToString());
                    BatchCallDispatcherExceptionEvents.addException(opcode, guardId);
                    next = instruction + 1;
                }
            }
        }
        finally { dispatching = false; }
    }

    /// <summary>Runs instructions <paramref name="from"/> up to <paramref name="n"/> and returns n; a failure leaves <see cref="instruction"/> on the failing one.</summary>
    static int Run(int from, int n)
    {
        var handlers = instructionList;
        var operands = fixedOperands;
        for (int i = from; i < n; i++)
        {
            // Unguarded until the handler has read its operands: a malformed block must stop the dispatch.
            guardTag = null;
            instruction = i;
            if (bytePos >= byteLimit) throw Overrun(i, -1);
            int op = byteBuffer[bytePos++];
            opcode = op;
            if ((uint)op >= (uint)handlers.Length)
                throw new InvalidDataException("batched opcode " + op + " at instruction " + i + " is not one of 0.." + (InstructionCount - 1));
            // One check covers every fixed operand of the instruction before its handler reads any of them;
            // the few variable-length operands (counts, texts) are checked by their handlers before they are read.
            var need = operands[op];
            if ((floatPos + need.Floats > floatLimit) | (int32Pos + need.Int32s > int32Limit)
                | (int16Pos + need.Int16s > int16Limit) | (bytePos + need.Bytes > byteLimit))
                throw Overrun(i, op);
            handlers[op]();
        }
        return n;
    }

    const int HeaderSize = 20;

    static long RegionStart(int units, int unitSize, int size, string region)
    {
        long at = (long)units * unitSize;
        if (at < HeaderSize || at > size) throw new InvalidDataException("call buffer " + region + " region starts at byte " + at + ", outside " + HeaderSize + ".." + size);
        return at;
    }

    static InvalidDataException Overrun(int index, int op) => new("call buffer instruction " + index + (op >= 0 ? " (opcode " + op + ")" : "")
        + " reads past the block: cursors float " + floatPos + "/" + floatLimit + ", int32 " + int32Pos + "/" + int32Limit
        + ", int16 " + int16Pos + "/" + int16Limit + ", byte " + bytePos + "/" + byteLimit);

    static InvalidDataException Malformed(string what) => new(what + ", at call buffer instruction " + instruction + " (opcode " + opcode + ")");

    /// <summary>Registers <paramref name="o"/> and returns its new id (1 or more).</summary>
    public static int AddBatchedSceneNode(IBatchedSceneNode o)
    {
        if (sceneNodePool.NextId > MaxBatchId)
            throw new InvalidOperationException("no batch id left: ids above " + MaxBatchId + " cannot travel in the call buffer; release ids of nodes the scripts no longer drive");
        return sceneNodePool.Add(o);
    }

    /// <summary>The object of <paramref name="id"/>, null for a free slot; an id outside the pool raises.</summary>
    public static IBatchedSceneNode? GetBatchedSceneNode(int id) => sceneNodePool.Refs[id];

    /// <summary>The object of <paramref name="id"/>, or null when the id is free or outside the pool.</summary>
    public static IBatchedSceneNode? TryGetBatchedSceneNode(int id) => id >= 0 && id < sceneNodePool.Refs.Count ? sceneNodePool.Refs[id] : null;

    /// <summary>Frees <paramref name="id"/> for reuse; releasing a free id again is logged and ignored.</summary>
    public static void RemoveBatchedSceneNode(int id) => sceneNodePool.Remove(id);

    /// <summary>Slots of the pool, the reserved slot 0 included.</summary>
    public static int SlotCount => sceneNodePool.Refs.Count;

    static byte Byte() => byteBuffer[bytePos++];
    static short Int16() => int16Buffer[int16Pos++];
    static int Int32() => int32Buffer[int32Pos++];
    static uint Hash() => (uint)int32Buffer[int32Pos++];

    /// <summary>The next <paramref name="count"/> floats, read in place; the dispatch loop has checked that they are in the block.</summary>
    static float* Floats(int count)
    {
        float* at = floatBuffer + floatPos;
        floatPos += count;
        return at;
    }

    static string Text(int length)
    {
        int at = bytePos;
        SkipText(length);
        return Encoding.UTF8.GetString(byteBuffer + at, length);
    }

    /// <summary>Moves past a text of <paramref name="length"/> bytes, refusing one that would leave the byte region.</summary>
    static void SkipText(int length)
    {
        if (length < 0 || length > byteLimit - bytePos)
            throw Malformed("batched text of " + length + " bytes does not fit the " + (byteLimit - bytePos) + " bytes left in the block");
        bytePos += length;
    }

    /// <summary>The object in slot <paramref name="id"/>, null for a free slot; an id outside the pool raises as a missing object does.</summary>
    static IBatchedSceneNode? Slot(int id)
    {
        var refs = sceneNodePool.Refs;
        return (uint)id < (uint)refs.Count ? refs[id]
            : throw new InvalidOperationException("batch id " + id + " is outside the pool of ids 1.." + (refs.Count - 1));
    }

    /// <summary>The live object of <paramref name="id"/>; a free slot or a destroyed node raises.</summary>
    static IBatchedSceneNode Object(int id)
    {
        var o = Slot(id) ?? throw new InvalidOperationException("batch id " + id + " names no object");
        if (EngineObject.IsGone(o.GetSceneNode())) throw new InvalidOperationException("the node of batch id " + id + " is destroyed");
        return o;
    }

    static RectFrame Rect(int id) =>
        Object(id).GetRectFrame() ?? throw new InvalidOperationException("the node of batch id " + id + " has no rectangle transform");

    static SceneNode? Element(int id, uint nameHash) => Object(id).GetBatchedUI()?.GetElement(nameHash);

    /// <summary>
    /// Makes the rest of the running instruction guarded: a failure of its work is logged under <paramref name="tag"/> and
    /// queued as the exception record (opcode, <paramref name="id"/>), and the block goes on. Called once the operands
    /// are read, so a malformed block still stops the dispatch.
    /// </summary>
    static void Guard(string tag, int id)
    {
        guardTag = tag;
        guardId = id;
    }

    static void CopyArgs(int count, string tag)
    {
        if (count > floatArgs.Length) throw new InvalidDataException(tag + " " + count + " arguments, at most " + floatArgs.Length);
        if (count > floatLimit - floatPos) throw Malformed(tag + " " + count + " arguments, only " + (floatLimit - floatPos) + " floats left in the block");
        for (int i = 0; i < count; i++) floatArgs[i] = floatBuffer[floatPos + i];
        floatPos += count;
    }

    static void sceneNodeSetActive()
    {
        int id = Int16();
        bool active = Byte() != 0;
        var o = Slot(id);
        if (o is null) { Log.Error("batchedSceneNode == null, batch_id=" + id); return; }
        var node = o.GetSceneNode();
        if (EngineObject.IsGone(node)) { Log.Error("sceneNode == null, batch_id=" + id); return; }
        node.SetActive(active);
    }

    static void transformSetPosition()
    {
        int id = Int16();
        float* f = Floats(3);
        float x = f[0], y = f[1], z = f[2];
        Guard("transformSetPosition:", id);
        Object(id).GetTransform().LocalPosition = new(x, y, z);
    }

    static void transformSetScale()
    {
        int id = Int16();
        float* f = Floats(3);
        float x = f[0], y = f[1], z = f[2];
        Object(id).GetTransform().LocalScale = new(x, y, z);
    }

    static void transformSetEulerAngles()
    {
        int id = Int16();
        float* f = Floats(3);
        float x = f[0], y = f[1], z = f[2];
        Guard("transformSetEulerAngles:", id);
        Object(id).GetTransform().EulerAngles = new(x, y, z);
    }

    static void transformSetQuaternion()
    {
        int id = Int16();
        float* f = Floats(4);
        float x = f[0], y = f[1], z = f[2], w = f[3];
        Guard("transformSetQuaternion:", id);
        Object(id).GetTransform().LocalRotation = new(x, y, z, w);
    }

    static void transformSetAnchoredPosition()
    {
        int id = Int16();
        float* f = Floats(2);
        float x = f[0], y = f[1];
        Guard("transformSetAnchoredPosition:", id);
        Rect(id).AnchoredPosition = new(x, y);
    }

    static void transformSetSizeDelta()
    {
        int id = Int16();
        float* f = Floats(2);
        float x = f[0], y = f[1];
        Guard("transformSetSizeDelta:", id);
        Rect(id).SizeDelta = new(x, y);
    }

    static Rigidbody2D Body(int id) => Object(id).GetRigidbody2D() is { IsDestroyed: false } body ? body
        : throw new InvalidOperationException("the node of batch id " + id + " has no 2D body");

    static void rigidbody2DSetPosition()
    {
        int id = Int16();
        float* f = Floats(2);
        float x = f[0], y = f[1];
        Guard("rigidbody2DSetPosition:", id);
        var body = Body(id);
        body.Position = new(x, y);
        body.Velocity = Vector2.Zero;
    }

    static void rigidbody2DMovePosition()
    {
        int id = Int16();
        float* f = Floats(2);
        float x = f[0], y = f[1];
        Guard("rigidbody2DMovePosition:", id);
        Body(id).MovePosition(new(x, y));
    }

    static void collider2DSetScale()
    {
        int id = Int16();
        int part = Int16();
        float* f = Floats(2);
        float x = f[0], y = f[1];
        Guard("collider2DSetScale:", id);
        Object(id).Collider2DSetScale(part, x, y);
    }

    static void animatorSetValue()
    {
        int id = Int16();
        int count = Byte();
        if (count > int32Limit - int32Pos || count > floatLimit - floatPos)
            throw Malformed("animatorSetValue: " + count + " values, only " + (int32Limit - int32Pos) + " int32s and " + (floatLimit - floatPos) + " floats left in the block");
        int* hashes = int32Buffer + int32Pos;
        float* values = floatBuffer + floatPos;
        int32Pos += count;
        floatPos += count;
        var o = Slot(id) ?? throw new InvalidOperationException("batch id " + id + " names no object");
        var animator = o.GetAnimator();
        Guard("animatorSetValue:", id);
        for (int i = 0; i < count; i++)
        {
            if (EngineObject.IsGone(animator)) throw new InvalidOperationException("the node of batch id " + id + " has no animator");
            float v = values[i];
            // Infinities stand for bool parameters: +inf sets true, -inf false.
            if (float.IsPositiveInfinity(v)) animator!.SetBool(hashes[i], true);
            else if (float.IsNegativeInfinity(v)) animator!.SetBool(hashes[i], false);
            else animator!.SetFloat(hashes[i], v);
        }
    }

    static void commonController()
    {
        int id = Int16();
        int count = Byte();
        uint hash = Hash();
        CopyArgs(count, "commonController:");
        Guard("commonController:", id);
        foreach (var c in Object(id).GetCommonControllers()) c.CommonControl(hash, floatArgs, 0, count);
    }

    static void uiElementSetActive()
    {
        int id = Int16();
        uint element = Hash();
        bool active = Byte() != 0;
        Guard("uiElementSetActive:", id);
        Element(id, element)?.SetActive(active);
    }

    static void uiElementSetText()
    {
        int id = Int16();
        uint element = Hash();
        string text = Text(Int32());
        Guard("uiElementSetText:", id);
        if (Object(id).GetBatchedUI()?.GetText(element) is { } ui) ui.Content = text;
    }

    static void uiElementSetAnchoredPosition()
    {
        int id = Int16();
        uint element = Hash();
        float* f = Floats(2);
        float x = f[0], y = f[1];
        Guard("uiElementSetAnchoredPosition:", id);
        if (Element(id, element) is { } node) ElementRect(node).AnchoredPosition = new(x, y);
    }

    static void uiElementSetSizeDelta()
    {
        int id = Int16();
        uint element = Hash();
        float* f = Floats(2);
        float x = f[0], y = f[1];
        Guard("uiElementSetSizeDelta:", id);
        if (Element(id, element) is { } node) ElementRect(node).SizeDelta = new(x, y);
    }

    static RectFrame ElementRect(SceneNode node) =>
        node.RectFrame ?? throw new InvalidOperationException("UI element '" + node.Path + "' has no rectangle transform");

    static void uiElementSetScale()
    {
        int id = Int16();
        uint element = Hash();
        float* f = Floats(2);
        float x = f[0], y = f[1];
        Guard("uiElementSetScale:", id);
        if (Element(id, element) is { } node) node.Transform.LocalScale = new(x, y, 1f);
    }

    static void UIElementCommonController()
    {
        int id = Int16();
        uint element = Hash();
        uint command = Hash();
        int count = Byte();
        CopyArgs(count, "UIElementCommonController:");
        Element(id, element)?.GetComponent<ICommonController>()?.CommonControl(command, floatArgs, 0, count);
    }

    static void setText()
    {
        int id = Int16();
        string text = Text(Int32());
        Guard("setText: ", id);
        var o = Slot(id) ?? throw new InvalidOperationException("batch id " + id + " names no object");
        var node = o.GetSceneNode();
        if (EngineObject.IsGone(node) || node.GetComponent<Text>() is not { } ui) return;
        ui.Content = text;
        // Without a manager there is no language whose font could apply.
        if (ui.FontSize > 0 && I18nManager.Instance is { } manager) I18nLuaText.Get(node).RefreshLangSetting(manager.langType);
    }

    static void transformSetLocalEulerAngles()
    {
        int id = Int16();
        float* f = Floats(3);
        float x = f[0], y = f[1], z = f[2];
        Guard("transformSetLocalEulerAngles:", id);
        Object(id).GetTransform().LocalEulerAngles = new(x, y, z);
    }

    static void transformTranslate()
    {
        int id = Int16();
        float* f = Floats(3);
        float x = f[0], y = f[1], z = f[2];
        Guard("transformTranslate:", id);
        Object(id).GetTransform().Translate(new(x, y, z), Space.Self);
    }

    static void setActiveScene()
    {
        int16Pos++;
        string name = Text(Int32());
        if (!global::Brisa.Engine.GameEngine.Current.Scenes().SetActiveScene(name))
            throw new InvalidOperationException("setActiveScene: no loaded scene is named \"" + name + "\"");
    }

    static void RectFrameOffsetSize()
    {
        int id = Int16();
        float* f = Floats(4);
        float minX = f[0], minY = f[1], maxX = f[2], maxY = f[3];
        if (Object(id).GetRectFrame() is not { } rect) return;
        rect.OffsetMin = new(minX, minY);
        rect.OffsetMax = new(maxX, maxY);
    }

    static void SetCanvasGroupAlpha()
    {
        int id = Int16();
        float alpha = Floats(1)[0];
        if (Slot(id) is not { } o) return;
        var node = o.GetSceneNode();
        if (EngineObject.IsGone(node)) throw new InvalidOperationException("the node of batch id " + id + " is destroyed");
        var group = node.GetComponent<CanvasGroup>() ?? throw new InvalidOperationException("the node of batch id " + id + " (" + node.Path + ") has no canvas group");
        group.Alpha = alpha;
    }

    static void TranformSetWorldPosition()
    {
        int id = Int16();
        float* f = Floats(3);
        float x = f[0], y = f[1], z = f[2];
        Guard("TranformSetWorldPosition:", id);
        Object(id).GetTransform().Position = new(x, y, z);
    }

    static void TransformRotate()
    {
        int id = Int16();
        float* f = Floats(3);
        float x = f[0], y = f[1], z = f[2];
        Object(id).GetTransform().Rotate(new(x, y, z), Space.Self);
    }

    static void SetRendererSortingOrder()
    {
        int id = Int16();
        int delta = Int32();
        AddSortingOrder(Object(id).GetSceneNode(), delta);
    }

    /// <summary>Adds <paramref name="delta"/> to every renderer of an active node and its active descendants, without collecting them into a list.</summary>
    static void AddSortingOrder(SceneNode node, int delta)
    {
        if (!node.ActiveInHierarchy) return;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Renderer { IsDestroyed: false } renderer) renderer.SortingOrder += delta;
        for (int i = 0; i < node.ChildCount; i++) AddSortingOrder(node.GetChild(i), delta);
    }

    static void transformSetWorldSpaceQuaternion()
    {
        int id = Int16();
        float* f = Floats(4);
        float x = f[0], y = f[1], z = f[2], w = f[3];
        Guard("transformSetWorldSpaceQuaternion:", id);
        Object(id).GetTransform().Rotation = new(x, y, z, w);
    }

    static void bc_rect_transform_set_anchor_min()
    {
        int id = Int16();
        float* f = Floats(2);
        float x = f[0], y = f[1];
        Guard("bc_rect_transform_set_anchor_min:", id);
        Rect(id).AnchorMin = new(x, y);
    }

    static void bc_rect_transform_set_anchor_max()
    {
        int id = Int16();
        float* f = Floats(2);
        float x = f[0], y = f[1];
        Guard("bc_rect_transform_set_anchor_max:", id);
        Rect(id).AnchorMax = new(x, y);
    }

    static void bc_rect_transform_set_pivot()
    {
        int id = Int16();
        float* f = Floats(2);
        float x = f[0], y = f[1];
        Guard("bc_rect_transform_set_pivot:", id);
        Rect(id).Pivot = new(x, y);
    }

    /// <summary>Cursor positions after the last dispatch (floats, int32s, int16s, bytes), for diagnostics.</summary>
    public static (int Floats, int Int32s, int Int16s, int Bytes) Cursors => (floatPos, int32Pos, int16Pos, bytePos);
}
