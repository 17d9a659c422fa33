// The program's tests run side by side, test cases included: most start a child program and wait
// for it (a README picture takes seconds of software drawing), and none shares state with another.
// Four at a time: each child draws with a many-threaded software rasteriser, and more windows opening
// at once on one virtual screen only wait on each other.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.All, MaxThreads = 4)]
