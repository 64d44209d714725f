namespace Platform.UI;

/// <summary>A component that changes the mesh of the visual on its object each time the visual is drawn.</summary>
public interface IUIMeshModifier
{
    void ModifyMesh(UIMesh mesh);
}
