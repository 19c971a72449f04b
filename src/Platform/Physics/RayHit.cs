/*
 * Pairs the collider a raycast met with its z distance from the ray's origin.
 */
namespace LittleBaker.Platform.Physics;

public readonly record struct RayHit(Collider Collider, float Distance);
