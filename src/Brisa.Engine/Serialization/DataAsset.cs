using Brisa.Engine.Assets;

namespace Brisa.Engine.Serialization;

/// <summary>
/// Base of data assets: tables and settings authored as documents of kind data. A subclass marked
/// <see cref="AuthorableAttribute"/> with <see cref="SerializedAttribute"/> members is readable from bundles
/// under its authored name.
/// </summary>
public abstract class DataAsset : Asset;
