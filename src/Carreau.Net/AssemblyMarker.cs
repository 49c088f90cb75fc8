namespace Carreau.Net;
internal static class AssemblyMarker { }
