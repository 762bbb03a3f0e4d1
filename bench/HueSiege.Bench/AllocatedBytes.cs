namespace HueSiege.Bench;

/// <summary>Bytes allocated over a run of calls: the mean per call and the most any one call allocated.</summary>
public readonly record struct AllocatedBytes(double PerCall, long MaxCall);
