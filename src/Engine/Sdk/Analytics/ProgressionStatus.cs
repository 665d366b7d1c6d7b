/*
 * Names the stage AddProgressionEvent reports; a default value matches none.
 */
namespace Engine;

public enum ProgressionStatus
{
    Start = 1,
    Complete = 2,
    Fail = 3,
}
