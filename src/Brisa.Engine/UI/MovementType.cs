namespace Brisa.Engine.UI;

/// <summary>What a scroll area does at the edges of its content.</summary>
public enum MovementType { Unrestricted, Elastic, Clamped }
