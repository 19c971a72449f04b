/*
 * A GateRiddle starts at Asking and ignores key input once Passed or Failed.
 */
namespace LittleBaker.Game.GrownUps;

public enum GateState { Asking, Passed, Failed }
