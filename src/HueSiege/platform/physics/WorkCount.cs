namespace HueSiege.Platform.Physics;

/// <summary>
/// The broadphase's work in one step, for tests and benchmarks: grid entries and direct pairs
/// looked at (<see cref="Visited"/>) and pairs whose shapes were tested (<see cref="Tested"/>).
/// Every pass counts through a <see cref="ITally"/> type argument and adds its tally here at its
/// end; the <see cref="Off"/> tally compiles the counting away, which is what play runs.
/// </summary>
internal sealed class WorkCount
{
    public int Visited;
    public int Tested;

    public void Clear()
    {
        Visited = 0;
        Tested = 0;
    }

    public interface ITally
    {
        void Visit();

        void Test();

        void AddTo(WorkCount count);
    }

    public struct Off : ITally
    {
        public readonly void Visit()
        {
        }

        public readonly void Test()
        {
        }

        public readonly void AddTo(WorkCount count)
        {
        }
    }

    public struct On : ITally
    {
        private int _visited;
        private int _tested;

        public void Visit() => _visited++;

        public void Test() => _tested++;

        public readonly void AddTo(WorkCount count)
        {
            count.Visited += _visited;
            count.Tested += _tested;
        }
    }
}
