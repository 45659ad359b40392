using System.Collections;
using Engine;

namespace Korv;

/// <summary>
/// The narrow view through which services start and stop frame-stepped routines on the root
/// object. Yielding the returned handle from another routine waits until the started one ends.
/// </summary>
public interface ICoroutineController
{
    RoutineHandle DoStartCoroutine(IEnumerator routine);

    void DoStopCoroutine(RoutineHandle? routine);
}
