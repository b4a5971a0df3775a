namespace SpiralSquad.Game.Content;

/// <summary>
/// A component whose loaded values must satisfy rules of its own (a board size of 3, 5 or 7, a non-empty
/// list…). The loader asks each such template and scene component once its fields are set; every
/// fault added is reported with the component's file and path.
/// </summary>
public interface IValidatesContent
{
    void ValidateContent(ICollection<string> faults);
}
