// Whole clients run one scenario at a time: each loads and unloads its own copies of the client assemblies, and
// loading one scenario's while another's unload is under way has crashed the test process.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
