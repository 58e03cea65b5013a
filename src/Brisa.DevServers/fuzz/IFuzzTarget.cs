namespace Brisa.DevServers.Fuzz;

/// <summary>
/// One decoder under fuzzing: valid seeds made by our own encoders, what mutations may splice in, the
/// allocation one case may make, and the case itself. A case depends on its input alone.
/// </summary>
public interface IFuzzTarget : IDisposable
{
    /// <summary>The target's name on the command line and in findings.</summary>
    string Name { get; }

    /// <summary>Valid inputs; every one must be accepted whole.</summary>
    IReadOnlyList<byte[]> Seeds { get; }

    /// <summary>Fragments that mutations insert or write over the input (tokens of a text format, telling values).</summary>
    IReadOnlyList<byte[]> Tokens { get; }

    /// <summary>The most bytes a case of <paramref name="inputLength"/> bytes may allocate.</summary>
    long AllocationBound(int inputLength);

    /// <summary>
    /// Decodes one input as the host would: true when it was accepted, false when the decoder refused it
    /// in its documented way. Anything thrown, a broken contract included, is a finding.
    /// </summary>
    bool Run(byte[] input);
}
