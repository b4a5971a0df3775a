using SpiralSquad.Desktop.Hosting;

namespace SpiralSquad.Desktop.Tests;

public class FocusPauseTests
{
    /// <summary>Each step: (focused, setting on) → the pause sent that frame (null: nothing sent).</summary>
    [Theory]
    [InlineData("TT:- FT:P FT:- TT:R")]            // lose the focus, keep it lost, get it back
    [InlineData("FT:- FT:- TT:- FT:P")]            // starts unfocused: nothing until a real loss
    [InlineData("TF:- FF:- TF:-")]                 // setting off: focus changes pause nothing
    [InlineData("TT:- FT:P FF:R FT:- TT:-")]       // switching the setting off while paused resumes
    public void Focus_changes_become_pauses_and_resumes(string script)
    {
        var focus = new FocusPause();
        foreach (var step in script.Split(' '))
        {
            bool? expected = step[3] switch { 'P' => true, 'R' => false, _ => null };
            Assert.Equal(expected, focus.Update(step[0] == 'T', step[1] == 'T'));
        }
    }
}
