/*
 * Tells which stage of its contact a finger is in this frame.
 */
namespace LittleBaker.Platform.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Cancelled }
