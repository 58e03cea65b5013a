namespace Brisa.Host.Data;

/// <summary>A progress entry: the progress so far, the total it runs to, and the error text (empty while all is well).</summary>
public delegate void GetProgressDelegate(out int progress, out int total, out string err);
