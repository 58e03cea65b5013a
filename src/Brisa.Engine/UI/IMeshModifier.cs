namespace Brisa.Engine.UI;

/// <summary>A component that changes the mesh of the graphic on its node after the graphic built it.</summary>
public interface IMeshModifier
{
    void ModifyMesh(UIMeshBuilder mesh);
}
