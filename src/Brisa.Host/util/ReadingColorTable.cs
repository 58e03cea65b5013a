using Brisa.Engine.Components;

/// <summary>Stand-in for the colour-skin table component until it lands: added by the launcher before boot, loads nothing yet.</summary>
public sealed class ReadingColorTable : Behaviour { }
