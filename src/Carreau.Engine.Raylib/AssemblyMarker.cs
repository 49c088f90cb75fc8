/*
 * Declares an empty static class, with no state and no behaviour.
 */
namespace Carreau.Engine.Raylib;
internal static class AssemblyMarker { }
