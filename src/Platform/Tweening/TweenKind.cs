/*
 * Options that select what a tween changes, how it repeats and in which space.
 */
namespace LittleBaker.Platform.Tweening;

public enum TweenKind { Move, Rotate, Scale }

/// <summary>
/// Only None finishes by itself and so reaches the completion call.
/// </summary>
public enum LoopType { None, Loop, PingPong }

public enum Space { World, Local }
