/*
 * Turns clips into slot numbers once, then mixes by those numbers each frame. Bind looks up the
 * nodes and components a clip names and gives each driven property a slot in one array; the
 * binding it returns is what Sample takes. A caller runs BeginFrame, then BeginLayer, its Sample
 * calls and EndLayer for each layer, and last Apply, which alone writes to the scene. Later layers
 * build on the value earlier ones left in a slot, so their order matters. Slots are reset lazily:
 * a stamp compared with the running frame or layer number tells whether their contents are
 * current.
 */
using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;
using Brisa.Engine.Scene;
using Brisa.Engine.UI;

namespace Brisa.Engine.Animation;

/// <summary>
/// Mixes the clips one animated node plays into the properties they drive. A frame is a run of layers; each layer
/// gathers weighted clip samples, then lays its result over what the layers before it left (override: blend towards
/// it by the layer's weight; additive: add the layer's weight times each sample's change since the clip's start).
/// A number starts every frame from its rest value, the one it had when a clip first bound it, so additive layers
/// do not pile up from frame to frame; the rotation axes of one transform are written together. Activity and sprites
/// start from their current state, take the heaviest sample of a layer, and a layer replaces them when its weight is
/// at least one half. Only properties some clip drives this frame are written. Binding allocates; a frame does not.
/// </summary>
internal sealed class PoseMixer(SceneNode root)
{
    private readonly Dictionary<AnimationClip, ClipBinding> _bindings = [];
    /// <summary>
    /// Slot of each driven property. Clips that drive the same property of the same target share a
    /// slot, which is what lets their samples blend.
    /// </summary>
    private readonly Dictionary<(object Target, ClipProperty Property, FloatMember? Member), int> _channelIndex = [];
    private readonly Dictionary<Transform, RotationGroup> _rotations = [];
    private Mix[] _mix = [];
    /// <summary>
    /// Slots used in the current layer and in the current frame, each listed once; only the first
    /// _touchedCount and _writtenCount entries count.
    /// </summary>
    private int[] _touched = [], _written = [];
    private int _touchedCount, _writtenCount, _layer, _frame;

    /// <summary>What one driven property gathers in a layer and holds in a frame, kept together for the cache.</summary>
    private struct Mix
    {
        public Channel? Channel;
        /// <summary>
        /// Sum, Weight and Start are totals over the layer, Best and Pick the heaviest sample so
        /// far and its stepped value; Value carries the result from layer to layer, and Rest stays
        /// as read at binding.
        /// </summary>
        public float Value, Sum, Weight, Start, Best, Pick, Rest;
        public int LayerStamp, FrameStamp;
        public object? BestObject, ObjectValue;
    }

    /// <summary>
    /// Says where a slot reads and writes. Position, rotation and scale set Transform, activity
    /// sets Node, and colours, fields and sprites set Component; Member is set for float fields
    /// only. Write tells the cases apart by which of these is null.
    /// </summary>
    private sealed record Channel(ClipProperty Property, Transform? Transform, SceneNode? Node, Component? Component, FloatMember? Member, bool Sprite)
    {
        /// <summary>The rotation channels of the same transform, written together as one rotation.</summary>
        public RotationGroup? Rotation { get; init; }
    }

    /// <summary>The rotation channels of one transform (-1 for an axis no clip drives) and its Euler angles when bound.</summary>
    private sealed class RotationGroup(Vector3 rest)
    {
        /// <summary>
        /// X, Y and Z are slot numbers in the mix array; Stamp is the last frame in which the
        /// rotation was written.
        /// </summary>
        public int X = -1, Y = -1, Z = -1, Stamp;
        public readonly Vector3 Rest = rest;
    }

    /// <summary>The curves of <paramref name="clip"/> resolved against this node, made on first use.</summary>
    public ClipBinding Bind(AnimationClip clip)
    {
        // The binding is kept as first resolved, so a node or component added afterwards is not
        // picked up by a clip bound before, and skipped curves warn once per clip.
        if (_bindings.TryGetValue(clip, out var binding)) return binding;
        var curves = new List<(int Channel, Maths.AnimationCurve Curve, float Start, bool Stepped)>();
        foreach (var c in clip.Curves)
        {
            var node = Resolve(c.Path, clip);
            if (node is null) continue;
            int channel = ChannelFor(node, c, clip);
            // The value at time 0 is stored here because additive layers subtract it from each
            // sample; activity is marked as stepped so it is picked, not averaged.
            if (channel >= 0) curves.Add((channel, c.Curve, c.Curve.Evaluate(0), c.Property == ClipProperty.Active));
        }
        var sprites = new List<(int Channel, SpriteCurve Curve)>();
        foreach (var s in clip.SpriteCurves)
        {
            var node = Resolve(s.Path, clip);
            if (node is null) continue;
            Component? target = node.GetComponent<SpriteRenderer>() ?? (Component?)node.GetComponent<Image>();
            if (target is null)
            {
                Log.Warning($"Clip '{clip.Name}': '{node.Name}' has neither a sprite renderer nor an image for its sprite curve; the curve is skipped.");
                continue;
            }
            // A sprite slot borrows the Field property and is told apart by its Sprite flag, so
            // code that switches on the property must test that flag first.
            sprites.Add((Add(target, ClipProperty.Field, null, new Channel(ClipProperty.Field, null, null, target, null, Sprite: true)), s));
        }
        binding = new ClipBinding(clip, [.. curves], [.. sprites]);
        _bindings[clip] = binding;
        return binding;
    }

    private SceneNode? Resolve(string path, AnimationClip clip)
    {
        var node = string.IsNullOrEmpty(path) ? root : root.Find(path);
        if (node is null) Log.Warning($"Clip '{clip.Name}': '{root.Name}' has no node at '{path}'; its curves are skipped.");
        return node;
    }

    /// <summary>
    /// Finds or makes the slot for one curve, or answers -1 after a warning when the node lacks
    /// what the curve drives; Bind then drops that curve alone.
    /// </summary>
    private int ChannelFor(SceneNode node, ClipCurve curve, AnimationClip clip)
    {
        switch (curve.Property)
        {
            case ClipProperty.Active:
                return Add(node, curve.Property, null, new Channel(curve.Property, null, node, null, null, false));
            case >= ClipProperty.ColorR and <= ClipProperty.ColorA:
                // A sprite renderer wins over a UI graphic when the node has both. ReadColor and
                // Write cast to one of these two types, so a new kind of target must be added
                // there too.
                Component? tinted = node.GetComponent<SpriteRenderer>() ?? (Component?)node.GetComponent<Graphic>();
                if (tinted is null)
                {
                    Log.Warning($"Clip '{clip.Name}': '{node.Name}' has neither a sprite renderer nor a UI graphic for its {curve.Property} curve; the curve is skipped.");
                    return -1;
                }
                return Add(tinted, curve.Property, null, new Channel(curve.Property, null, null, tinted, null, false));
            case ClipProperty.Field:
                var component = FindComponent(node, curve.Component);
                var member = component is null ? null : FloatMember.Find(component.GetType(), curve.Field);
                if (member is null)
                {
                    Log.Warning($"Clip '{clip.Name}': '{node.Name}' has no {(component is null ? $"component '{curve.Component}'" : $"float field '{curve.Field}' on '{curve.Component}'")}; the curve is skipped.");
                    return -1;
                }
                return Add(component!, curve.Property, member, new Channel(curve.Property, null, null, component, member, false));
            case >= ClipProperty.RotationX and <= ClipProperty.RotationZ:
                var t = node.Transform;
                // The group takes all three angles before any axis is driven, so an axis no clip
                // drives has a value when the rotation is written whole.
                if (!_rotations.TryGetValue(t, out var group)) _rotations[t] = group = new RotationGroup(t.LocalEulerAngles);
                int axis = Add(t, curve.Property, null, new Channel(curve.Property, t, null, null, null, false) { Rotation = group });
                if (curve.Property == ClipProperty.RotationX) group.X = axis; else if (curve.Property == ClipProperty.RotationY) group.Y = axis; else group.Z = axis;
                return axis;
            default:
                return Add(node.Transform, curve.Property, null, new Channel(curve.Property, node.Transform, null, null, null, false));
        }
    }

    /// <summary>
    /// Takes the first component, in the node's order, whose class name equals the given name or
    /// whose type is registered under it; null when none fits.
    /// </summary>
    private static Component? FindComponent(SceneNode node, string typeName)
    {
        foreach (var c in node.Components)
        {
            var type = c.GetType();
            if (type.Name == typeName || (Serialization.AuthoredTypes.TryGet(typeName, out var authored) && authored.Type == type)) return c;
        }
        return null;
    }

    private int Add(object target, ClipProperty property, FloatMember? member, Channel channel)
    {
        // The replaced property value keeps a component's sprite apart from its other slots.
        var key = (target, channel.Sprite ? (ClipProperty)(-1) : property, member);
        if (_channelIndex.TryGetValue(key, out int index)) return index;
        // Slots are never removed, so the count is the next free number and the numbers held by
        // bindings stay good.
        index = _channelIndex.Count;
        _channelIndex[key] = index;
        if (index >= _mix.Length)
        {
            // Grows from 0 to 8, then 16, 32 and so on. All three arrays grow together, so the
            // lists have room for every slot. Resizing keeps the contents, so a clip may be bound
            // in the middle of a layer, as LegacyAnimation does.
            int size = Math.Max(8, _mix.Length * 2);
            Array.Resize(ref _mix, size);
            Array.Resize(ref _touched, size);
            Array.Resize(ref _written, size);
        }
        _mix[index].Channel = channel;
        // Sprites and activity have no rest value; EndLayer reads their current state each frame
        // instead.
        if (!channel.Sprite && channel.Property != ClipProperty.Active) _mix[index].Rest = Read(channel);
        return index;
    }

    /// <summary>Starts a frame of layers.</summary>
    public void BeginFrame()
    {
        // Counting up first makes the number at least 1, so a new slot, whose stamp is 0, counts
        // as not yet used.
        _frame++;
        _writtenCount = 0;
    }

    /// <summary>Starts gathering the samples of one layer.</summary>
    public void BeginLayer()
    {
        _layer++;
        _touchedCount = 0;
    }

    /// <summary>Adds the samples of <paramref name="binding"/> at clip time <paramref name="time"/> with <paramref name="weight"/>.</summary>
    public void Sample(ClipBinding binding, float time, float weight)
    {
        // Written as a negation so that a NaN weight is turned away too. It also ensures that a
        // touched slot has a weight above 0, which EndLayer divides by.
        if (!(weight > 0)) return;
        foreach (var (channel, curve, rest, stepped) in binding.Curves)
        {
            Touch(channel);
            _mix[channel].Weight += weight;
            if (stepped)
            {
                // On a tie the earlier sample stays: halfway through a transition both states
                // weigh 0.5, and the current state, sampled first, is kept.
                if (weight > _mix[channel].Best) (_mix[channel].Best, _mix[channel].Pick) = (weight, curve.EvaluateStepped(time));
                continue;
            }
            _mix[channel].Sum += weight * curve.Evaluate(time);
            _mix[channel].Start += weight * rest;
        }
        foreach (var (channel, curve) in binding.Sprites)
        {
            Touch(channel);
            _mix[channel].Weight += weight;
            // Any weight above 0 beats the Best of 0 that Touch sets, so the sprite left from an
            // earlier layer is overwritten. A curve with no key at this time gives null, which
            // counts as a sample.
            if (weight > _mix[channel].Best) (_mix[channel].Best, _mix[channel].BestObject) = (weight, curve.At(time)?.Sprite);
        }
    }

    /// <summary>
    /// Clears a slot's layer totals on its first sample in the layer and lists it; must run before
    /// anything is added to the slot.
    /// </summary>
    private void Touch(int channel)
    {
        if (_mix[channel].LayerStamp == _layer) return;
        _mix[channel].LayerStamp = _layer;
        _mix[channel].Sum = _mix[channel].Weight = _mix[channel].Start = _mix[channel].Best = 0;
        _touched[_touchedCount++] = channel;
    }

    /// <summary>Lays the gathered layer over the frame so far.</summary>
    public void EndLayer(float layerWeight, bool additive)
    {
        // Override example: at value 2, samples of 4 and 8 at weight 0.5 each give sum 6 and
        // weight 1, so the average is 6, and a layer weight of 0.5 moves the value to 4. Weights
        // totalling under 1 pull less; above 1 they are only averaged. Additive example: a clip
        // that started at 3 and is now at 5 adds 1 at layer weight 0.5.
        for (int i = 0; i < _touchedCount; i++)
        {
            int c = _touched[i];
            var channel = _mix[c].Channel!;
            // First layer to drive this slot in the frame: list it for Apply and load its starting
            // value before blending.
            if (_mix[c].FrameStamp != _frame)
            {
                _mix[c].FrameStamp = _frame;
                _written[_writtenCount++] = c;
                if (channel.Sprite) _mix[c].ObjectValue = ReadSprite(channel.Component!);
                else if (channel.Property == ClipProperty.Active) _mix[c].Value = channel.Node!.ActiveSelf ? 1 : 0;
                else _mix[c].Value = _mix[c].Rest;
            }
            if (channel.Sprite || channel.Property == ClipProperty.Active)
            {
                // Additive layers leave these alone. A layer of weight 0.8 whose samples weigh 0.6
                // gives 0.48 and changes nothing; the slot is still listed, so Apply writes the
                // state it started from.
                if (additive || layerWeight * Math.Min(1, _mix[c].Weight) < 0.5f) continue;
                if (channel.Sprite) _mix[c].ObjectValue = _mix[c].BestObject;
                else _mix[c].Value = _mix[c].Pick;
            }
            else if (additive) _mix[c].Value += layerWeight * (_mix[c].Sum - _mix[c].Start);
            else _mix[c].Value += (_mix[c].Sum / _mix[c].Weight - _mix[c].Value) * Math.Min(1, _mix[c].Weight) * layerWeight;
        }
    }

    /// <summary>Writes every property a layer of this frame drove.</summary>
    public void Apply()
    {
        for (int i = 0; i < _writtenCount; i++)
        {
            int c = _written[i];
            var channel = _mix[c].Channel!;
            if (channel.Sprite) WriteSprite(channel.Component!, _mix[c].ObjectValue as Sprite);
            else if (channel.Property == ClipProperty.Active)
            {
                if (!EngineObject.IsGone(channel.Node)) channel.Node!.SetActive(_mix[c].Value > 0.5f);
            }
            else Write(channel, _mix[c].Value);
        }
        // A second Apply without a new frame writes nothing.
        _writtenCount = 0;
    }

    private void WriteRotation(Transform t, RotationGroup group)
    {
        // Apply comes here once for each driven axis; the first call writes all three and the rest
        // return.
        if (group.Stamp == _frame) return;
        group.Stamp = _frame;
        var e = group.Rest;
        // An axis counts only if a layer drove it this frame; otherwise its slot holds an old
        // value and the rest angle is used.
        if (group.X >= 0 && _mix[group.X].FrameStamp == _frame) e.X = _mix[group.X].Value;
        if (group.Y >= 0 && _mix[group.Y].FrameStamp == _frame) e.Y = _mix[group.Y].Value;
        if (group.Z >= 0 && _mix[group.Z].FrameStamp == _frame) e.Z = _mix[group.Z].Value;
        t.LocalEulerAngles = e;
    }

    private static float Read(Channel channel)
    {
        var t = channel.Transform;
        switch (channel.Property)
        {
            case ClipProperty.PositionX: return t!.LocalPosition.X;
            case ClipProperty.PositionY: return t!.LocalPosition.Y;
            case ClipProperty.PositionZ: return t!.LocalPosition.Z;
            case ClipProperty.RotationX: return t!.LocalEulerAngles.X;
            case ClipProperty.RotationY: return t!.LocalEulerAngles.Y;
            case ClipProperty.RotationZ: return t!.LocalEulerAngles.Z;
            case ClipProperty.ScaleX: return t!.LocalScale.X;
            case ClipProperty.ScaleY: return t!.LocalScale.Y;
            case ClipProperty.ScaleZ: return t!.LocalScale.Z;
            case ClipProperty.Field: return channel.Member!.Get(channel.Component!);
            // Only colours get here, since Add does not read activity or sprites.
            default:
                var color = ReadColor(channel.Component!);
                return channel.Property switch
                {
                    ClipProperty.ColorR => color.R,
                    ClipProperty.ColorG => color.G,
                    ClipProperty.ColorB => color.B,
                    _ => color.A,
                };
        }
    }

    private void Write(Channel channel, float v)
    {
        var t = channel.Transform;
        if (t is not null)
        {
            if (t.IsDestroyed) return;
            switch (channel.Property)
            {
                // The range cases rely on ClipProperty listing position, then rotation, then
                // scale; another order would send a slot to the wrong case.
                case <= ClipProperty.PositionZ:
                    // The current vector is read back first, so axes no clip drives, or written
                    // just before by another slot, are kept.
                    var p = t.LocalPosition;
                    if (channel.Property == ClipProperty.PositionX) p.X = v; else if (channel.Property == ClipProperty.PositionY) p.Y = v; else p.Z = v;
                    t.LocalPosition = p;
                    return;
                case <= ClipProperty.RotationZ:
                    WriteRotation(t, channel.Rotation!);
                    return;
                default:
                    var s = t.LocalScale;
                    if (channel.Property == ClipProperty.ScaleX) s.X = v; else if (channel.Property == ClipProperty.ScaleY) s.Y = v; else s.Z = v;
                    t.LocalScale = s;
                    return;
            }
        }
        var component = channel.Component!;
        if (component.IsDestroyed) return;
        if (channel.Property == ClipProperty.Field)
        {
            channel.Member!.Set(component, v);
            return;
        }
        // Colour parts are written one at a time over the current colour, so undriven parts such
        // as alpha keep their value.
        var color = ReadColor(component);
        switch (channel.Property)
        {
            case ClipProperty.ColorR: color.R = v; break;
            case ClipProperty.ColorG: color.G = v; break;
            case ClipProperty.ColorB: color.B = v; break;
            default: color.A = v; break;
        }
        if (component is SpriteRenderer sr) sr.Color = color;
        else ((Graphic)component).Color = color;
    }

    private static Maths.Color ReadColor(Component c) => c is SpriteRenderer sr ? sr.Color : ((Graphic)c).Color;

    /// <summary>
    /// The cast holds because Bind makes sprite slots only for a sprite renderer or an image.
    /// </summary>
    private static Sprite? ReadSprite(Component c) => c is SpriteRenderer sr ? sr.Sprite : ((Image)c).Sprite;

    private static void WriteSprite(Component c, Sprite? sprite)
    {
        if (c.IsDestroyed) return;
        if (c is SpriteRenderer sr) sr.Sprite = sprite;
        else ((Image)c).Sprite = sprite;
    }
}
