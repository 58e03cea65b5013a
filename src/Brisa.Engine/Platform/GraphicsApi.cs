namespace Brisa.Engine.Platform;

/// <summary>Graphics interface kind.</summary>
public enum GraphicsApi { OpenGLCore, OpenGLES2, OpenGLES3, Other }
