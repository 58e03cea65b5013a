using Brisa.Engine.Assets;

namespace Brisa.Engine.Serialization;

/// <summary>
/// Base of data assets: tables and settings authored as documents of kind data. A subclass marked
/// <see cref="AuthorableAttribute"/> with <see cref="SerializedAttribute"/> members is readable from bundles
/// under its authored name.
/// </summary>
public abstract class DataAsset : Asset
{
    /// <summary>Checks the asset once every field of its document is set; throws to refuse it.</summary>
    public virtual void Validate() { }
}
