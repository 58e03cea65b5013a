namespace Brisa.Host.Bridge;

/// <summary>One command handler: the command hash and up to <paramref name="argc"/> floats from <paramref name="offset"/>.</summary>
public delegate void CommonControlDelegate(uint hash, float[] args, int offset, int argc);
