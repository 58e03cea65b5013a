namespace Brisa.Engine.Platform;

/// <summary>System language as far as the application distinguishes it.</summary>
public enum SystemLanguage { Chinese, ChineseSimplified, ChineseTraditional, English, Other }
