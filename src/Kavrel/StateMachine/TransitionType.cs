/*
 * Phase of a machine or screen; None means no transition is running.
 */
namespace Kavrel;

public enum TransitionType
{
    None = 0,
    TransitionIn = 1,
    TransitionOut = 2,
}
