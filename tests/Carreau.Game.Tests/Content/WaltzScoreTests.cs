using Carreau.Game.Content.Dsp;
using Carreau.Game.Content.Sounds;

namespace Carreau.Game.Tests.Content;

public sealed class WaltzScoreTests
{
    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("D#5", 75)]
    [InlineData("Bb3", 58)]
    [InlineData("B3", 59)]
    [InlineData("C6", 84)]
    public void NoteNamesGiveTheirMidiNumbers(string name, int midi) => Assert.Equal(midi, Pitch.Parse(name));

    [Theory]
    [InlineData("E5", "C5")]
    [InlineData("C6", "A5")]
    [InlineData("B4", "G4")]
    [InlineData("G#5", "E5")]
    [InlineData("F#5", "D5")]
    [InlineData("D#5", "B4")]
    [InlineData("D5", "B4")]
    public void TheSecondVoiceSingsTheScaleNoteAThirdBelow(string melody, string harmony) =>
        Assert.Equal(Pitch.Parse(harmony), WaltzScore.ThirdBelow(Pitch.Parse(melody)));

    [Fact]
    public void EveryBarIsFullAndEveryChordIsKnown()
    {
        var melody = WaltzScore.Melody().ToList();
        Assert.All(WaltzScore.Bars, b => Assert.True(WaltzScore.Chords.ContainsKey(b.Chord), b.Chord));
        var last = melody[^1];
        Assert.Equal(WaltzScore.Bars.Length * 6, last.Start + last.Length);
        Assert.All(melody.Zip(melody.Skip(1)), p => Assert.True(p.First.Start + p.First.Length <= p.Second.Start));
    }
}
