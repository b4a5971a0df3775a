namespace SpiralSquad.Platform;

/// <summary>
/// An engine component whose content can be wrong in ways its field types cannot show (a transition to a
/// missing state, a button bound to a missing method). The content loader asks it once its fields are set.
/// </summary>
public interface IContentCheck
{
    void CheckContent(ICollection<string> faults);
}
