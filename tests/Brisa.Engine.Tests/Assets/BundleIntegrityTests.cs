/*
 * Builds one intact bundle per test, then writes altered copies of it and opens those with
 * AssetBundle.OpenFile. One test flips each byte in turn and compares what can still be read with
 * the intact contents. The other writes huge sizes into the archive's central directory and
 * expects a refusal. The copies go into the content folder's root, so the intact bundle stays as
 * built.
 */
using System.Buffers.Binary;
using System.Text;
using Brisa.Engine.Assets;

namespace Brisa.Engine.Tests.Assets;

/// <summary>Damaged bundles built by the bundler: every fault is reported naming the bundle and the entry, never served as other bytes.</summary>
public sealed class BundleIntegrityTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly ContentFolder _content;
    private readonly string _name = ContentFolder.UniqueBundleName("intact");
    private readonly string _bundle;

    public BundleIntegrityTests()
    {
        // The fixed seed gives the same bytes on every run. They are not text, so they are written
        // straight to the folder, and this has to happen before Build to get them into the bundle.
        var noise = new byte[96];
        new Random(7).NextBytes(noise);
        _content = new ContentFolder()
            .WithFile("t/words.txt", string.Concat(Enumerable.Repeat("a line of text that compresses well\n", 12)))
            .WithFile("t/empty.txt", "")
            .WithDescription($$"""{ "bundles": [ { "name": "{{_name}}", "sources": [ { "from": "t" } ] } ] }""");
        File.WriteAllBytes(Path.Combine(_content.Content, "t", "noise.bin"), noise);
        _content.Builder().Build();
        _bundle = _content.Builder().OutputPath(_name);
    }

    public void Dispose()
    {
        _content.Dispose();
        _engine.Dispose();
    }

    private static readonly string[] Assets = ["t/empty.txt", "t/noise.bin", "t/words.txt"];

    /// <summary>
    /// Unloads in a finally block so that the file is let go even when reading an entry throws.
    /// </summary>
    private Dictionary<string, byte[]> ReadAll(string path)
    {
        var bundle = AssetBundle.OpenFile(path, BundleFormat.PrefixLength, _ => { });
        try
        {
            return Assets.ToDictionary(a => a, bundle.ReadAssetBytes);
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    /// <summary>
    /// XOR with a mask other than 0 changes the byte whatever its value: 0x01 flips the lowest bit,
    /// 0xFF all eight.
    /// </summary>
    [Theory]
    [InlineData(0x01)]
    [InlineData(0xFF)]
    public void Every_flipped_byte_is_reported_or_leaves_every_asset_as_built(byte mask)
    {
        var original = File.ReadAllBytes(_bundle);
        var expected = ReadAll(_bundle);
        var damaged = Path.Combine(_content.Root, "damaged.ab");
        int reported = 0;
        for (int at = 0; at < original.Length; at++)
        {
            // A fresh copy for each position, so exactly one byte differs from the intact file.
            var data = original.ToArray();
            data[at] ^= mask;
            File.WriteAllBytes(damaged, data);
            AssetBundle bundle;
            try
            {
                bundle = AssetBundle.OpenFile(damaged, BundleFormat.PrefixLength, _ => { });
            }
            catch (BundleException e)
            {
                // When opening fails, the message has to name the file's path. There is no bundle
                // to unload then, so the loop moves on.
                Assert.True(e.Message.Contains(damaged, StringComparison.Ordinal), $"byte {at}: {e.Message}");
                reported++;
                continue;
            }
            try
            {
                foreach (var asset in Assets)
                {
                    try
                    {
                        // Bytes that were read must equal the intact ones. A failed assertion is
                        // not a BundleException, so it passes the catch below and fails the test.
                        Assert.True(expected[asset].AsSpan().SequenceEqual(bundle.ReadAssetBytes(asset)), $"byte {at} changed '{asset}' unnoticed");
                    }
                    catch (BundleException e)
                    {
                        Assert.True(e.Message.Contains($"Bundle '{_name}'", StringComparison.Ordinal) && e.Message.Contains($"entry '{asset}'", StringComparison.Ordinal),
                            $"byte {at}: {e.Message}");
                        reported++;
                    }
                }
            }
            finally
            {
                // Unloaded before the next round, which overwrites the same path.
                bundle.Unload(true);
            }
        }
        // Most bytes are archive structure or compressed data; only the prefix and a few unread fields may change harmlessly.
        Assert.True(reported > original.Length / 2, $"{reported} of {original.Length} flips reported");
    }

    /// <summary>Offset of the central directory header of <paramref name="entry"/> in a bundle file.</summary>
    private static int CentralHeader(byte[] data, string entry)
    {
        // The signature that opens a central directory header in a ZIP archive. The header's fixed
        // part is 46 bytes long and the entry's name follows it, so matching both finds the header
        // of that entry and not its local one. The loop's bound keeps the name's start inside the
        // data.
        ReadOnlySpan<byte> signature = [0x50, 0x4B, 0x01, 0x02];
        var name = Encoding.ASCII.GetBytes(entry);
        for (int at = 0; at + 46 < data.Length; at++)
            if (data.AsSpan(at).StartsWith(signature) && data.AsSpan(at + 46).StartsWith(name)) return at;
        throw new InvalidOperationException($"no central header for '{entry}'");
    }

    // Central directory header fields: compressed size at 20, uncompressed size at 24. The claims stay below the
    // largest array, so only a check against the file stops the allocation.
    public static TheoryData<string, int, uint, string> SizeClaims() => new()
    {
        { BundleFormat.IndexEntryName, 24, 2_000_000_000, "claims 2000000000 bytes" },
        { BundleFormat.IndexEntryName, 20, 2_000_000_000, "records 2000000000 stored bytes" },
        { "t/words.txt", 24, 2_000_000_000, "claims 2000000000 bytes" },
        { "t/noise.bin", 24, 0x7FFF_0000, "claims 2147418112 bytes" },
        { "t/noise.bin", 20, 0x7000_0000, "records 1879048192 stored bytes" },
    };

    [Theory]
    [MemberData(nameof(SizeClaims))]
    public void A_size_the_file_cannot_hold_is_refused_before_it_is_allocated(string entry, int field, uint claim, string expected)
    {
        var data = File.ReadAllBytes(_bundle);
        // ZIP stores its numbers in little-endian order. Only the central header changes; the
        // entry's data and the file's length stay as they were.
        BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(CentralHeader(data, entry) + field), claim);
        var path = Path.Combine(_content.Root, "claims.ab");
        File.WriteAllBytes(path, data);

        // Opening and reading are both inside the lambda, as the refusal may come from either: the
        // rows damage the bundle's index as well as single assets.
        var e = Assert.Throws<BundleException>(() =>
        {
            var bundle = AssetBundle.OpenFile(path, BundleFormat.PrefixLength, _ => { });
            try { bundle.ReadAssetBytes(entry); }
            finally { bundle.Unload(true); }
        });
        Assert.Contains($"entry '{entry}' is corrupt", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
