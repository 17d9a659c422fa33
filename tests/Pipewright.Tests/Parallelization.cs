// The program's tests run side by side, test cases included: most start a child program and wait
// for it (a README picture takes seconds of software drawing), and none shares state with another.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.All)]
