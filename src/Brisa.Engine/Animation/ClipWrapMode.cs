namespace Brisa.Engine.Animation;

/// <summary>What a clip does at its end: as its looping flag says, stop ("once"), or loop.</summary>
public enum ClipWrapMode { Default, Once, Loop }
