namespace Orvex.Debugger;

/// <summary>A row view of a <see cref="VirtualVerticalLayoutGroup"/>: shows the data object of the row it is given.</summary>
public interface IVirtualView
{
    void SetDataContext(object data);
}
