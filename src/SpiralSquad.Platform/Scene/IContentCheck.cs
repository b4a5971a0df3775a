namespace SpiralSquad.Platform;

/// <summary>
/// A component whose content can be wrong in ways its field types cannot show (a board size other than
/// 3, 5 or 7, a transition to a missing state, a button bound to a missing method). The content loader
/// asks every template and scene component once its fields are set; each fault added is reported with
/// the component's file and path.
/// </summary>
public interface IContentCheck
{
    void CheckContent(ICollection<string> faults);
}
