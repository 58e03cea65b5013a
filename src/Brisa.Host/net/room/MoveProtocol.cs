namespace Brisa.Host.Net.Room;

/// <summary>The movement handler group; movement pushes reach the scripts through the component's message callback, so it registers none.</summary>
public class MoveProtocol : BaseProtocol
{
}
