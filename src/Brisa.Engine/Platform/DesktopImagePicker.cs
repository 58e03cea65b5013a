using System.Text.Json.Nodes;

namespace Brisa.Engine.Platform;

/// <summary>
/// The photo picker "com.corvane.vesk.ImagePicker" on a desktop, which has no album or camera: every request is
/// answered "not available" by a message to the activity's callback node.
/// </summary>
internal sealed class DesktopImagePicker(DesktopCallbacks callbacks)
{
    public const string PickerClass = "com.corvane.vesk.ImagePicker";

    public FakeJavaClass ImagePicker() => new FakeJavaClass(PickerClass)
        .Static("selectPhotoFromAlbum", _ => Unavailable("selectPhotoFromAlbum"))
        .Static("takePhoto", _ => Unavailable("takePhoto"))
        .Static("compressImage", _ => Unavailable("compressImage"));

    private object? Unavailable(string method)
    {
        callbacks.ToActivity(new JsonObject { ["callbackType"] = method, ["result"] = "not available" });
        return null;
    }
}
