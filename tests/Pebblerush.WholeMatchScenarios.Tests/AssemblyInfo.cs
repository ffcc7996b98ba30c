// Whole clients run one scenario at a time, as in the other scenario suite: each loads and unloads its own copies of
// the client assemblies, and loading one scenario's while another's unload is under way has crashed the test process.
// This suite runs in a process of its own beside that one, which is where its time is won.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
