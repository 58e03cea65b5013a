namespace Brisa.Engine.Serialization;

/// <summary>Marks a public field or read-write property of an authorable type as stored in authored data.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SerializedAttribute : Attribute;
