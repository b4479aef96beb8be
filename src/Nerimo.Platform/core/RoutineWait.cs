/*
 * Tells apart four kinds of wait; a default value is NextFrame.
 */
namespace Nerimo.Platform;

internal enum RoutineWait
{
    NextFrame,
    Seconds,
    EndOfFrame,
    Routine,
}
