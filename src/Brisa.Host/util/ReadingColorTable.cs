using Brisa.Engine.Assets;
using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Host.Assets;
using Brisa.Host.Launch;

namespace JsonAutomaticColor;

/// <summary>Loads the colour-skin table from the text asset "colorconfigtable" once, at creation, and keeps it class-wide.</summary>
public sealed class ReadingColorTable : Behaviour
{
    /// <summary>The asset the table is read from.</summary>
    public const string AssetName = "colorconfigtable";

    /// <summary>The loaded table; null until the text asset has loaded.</summary>
    public static ColorMatching? colorskins { get => HostState.Current.ColorSkins; set => HostState.Current.ColorSkins = value; }

    /// <summary>The table's name, for information only.</summary>
    public string JsonTable = "ColorConfigTable";

    protected override void Awake()
    {
        // The table is optional: a game whose bundles hold none has no colour skins.
        if (AssetManager.GetAssetBundleExtInfo(AssetName + AssetBundleConfig.assetBundleExt) is null)
        {
            Log.Info($"no {AssetName} bundle; the game has no colour skins");
            return;
        }
        var job = AssetManager.Load(AssetName, typeof(TextAsset));
        if (job is null) return;
        if (job.loadState == LoadState.Loaded) OnLoaded(job);
        else job.loadComplete += OnLoaded;
    }

    /// <summary>Replaces the table with the asset's; a failed load or malformed text keeps the earlier table.</summary>
    private static void OnLoaded(AssetLoadJob job)
    {
        try
        {
            if (job.Error.Length > 0) Log.Error(AssetName + " load failed: " + job.Error);
            else if (job.Asset is not TextAsset asset) Log.Error(AssetName + " load failed: the asset is not a text asset");
            else colorskins = ColorMatching.Parse(asset.Text);
        }
        catch (FormatException e)
        {
            Log.Error(AssetName + " is not a valid colour table, the earlier table is kept: " + e.Message);
        }
        finally
        {
            // The table is copied out; the asset itself is not needed any more.
            job.Release(false);
        }
    }
}
