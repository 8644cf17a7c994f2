using System.Collections;

namespace QZCore
{
    /// <summary>Runs timed routines for code that is not a behaviour (for example the audio manager's fades).</summary>
    public sealed class RoutineHelper : MonoSingleton<RoutineHelper>
    {
        public Routine Run(IEnumerator routine) => StartRoutine(routine);

        public void Stop(Routine? routine) => StopRoutine(routine);
    }
}
