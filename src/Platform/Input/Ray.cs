using System.Numerics;

namespace LittleBaker.Platform.Input;

/// <summary>A ray from a camera into the scene; for the orthographic cameras of the game it runs
/// along +z from the camera's plane.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction);
