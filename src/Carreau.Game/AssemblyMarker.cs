namespace Carreau.Game;
internal static class AssemblyMarker { }
