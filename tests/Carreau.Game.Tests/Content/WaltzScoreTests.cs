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
    public void Note_names_give_their_midi_numbers(string name, int midi) => Assert.Equal(midi, Pitch.Parse(name));

    [Fact]
    public void Every_bar_is_full_and_every_chord_is_known()
    {
        var melody = WaltzScore.Melody().ToList();
        Assert.All(WaltzScore.Bars, b => Assert.True(WaltzScore.Chords.ContainsKey(b.Chord), b.Chord));
        var last = melody[^1];
        Assert.Equal(WaltzScore.Bars.Length * 6, last.Start + last.Length);
        Assert.All(melody.Zip(melody.Skip(1)), p => Assert.True(p.First.Start + p.First.Length <= p.Second.Start));
    }
}
