using Brisa.Engine.Components;
using Brisa.Engine.Logging;

namespace Brisa.Host.Bridge;

/// <summary>A controller whose subclasses fill a table of (command hash, handler) with <see cref="InitDelegate"/>.</summary>
public abstract class DuLuaCommonControllerBase : Behaviour, ICommonController
{
    protected uint[] hashArray = [];
    protected int count;
    protected CommonControlDelegate[] delegateArray = [];

    /// <summary>Fills the table; subclasses call <see cref="InitDelegate"/> here.</summary>
    public virtual void Initialize() { }

    /// <summary>Runs the handler of the first entry with <paramref name="hash"/>; an unknown hash does nothing.</summary>
    public virtual void CommonControl(uint hash, float[] args, int offset, int argc)
    {
        for (int i = 0; i < count; i++)
        {
            if (hashArray[i] != hash) continue;
            delegateArray[i](hash, args, offset, argc);
            return;
        }
    }

    public virtual int Count => count;

    public virtual uint GetHashByIndex(int i) => hashArray[i];

    public virtual CommonControlDelegate GetControlDelegeteByIndex(int i) => delegateArray[i];

    /// <summary>Stores the handler of command <paramref name="hashname"/> at <paramref name="idx"/>; <paramref name="name"/> is for readers.</summary>
    protected void InitDelegate(int idx, uint hashname, CommonControlDelegate dlg, string name)
    {
        if (idx >= hashArray.Length)
        {
            uint[]? hashes = hashArray;
            CommonControlDelegate[]? handlers = delegateArray;
            ArrayUtils.ExpandArrayPow2(ref hashes, idx + 1, hashes.Length);
            ArrayUtils.ExpandArrayPow2(ref handlers, idx + 1, handlers.Length);
            hashArray = hashes!;
            delegateArray = handlers!;
        }
        for (int i = 0; i < count; i++)
            if (i != idx && hashArray[i] == hashname && delegateArray[i] is not null)
                Log.Warning(GetType().Name + ": command \"" + name + "\" has the hash " + hashname + " of entry " + i + "; only the first entry runs");
        hashArray[idx] = hashname;
        delegateArray[idx] = dlg;
        count = Math.Max(count, idx + 1);
    }
}
