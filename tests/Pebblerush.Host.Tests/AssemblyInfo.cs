// The runs, drivers and probes here load and unload whole client sandboxes, each with its own copies of the client
// assemblies, and loading one while another's unload is under way has crashed the test process: one class at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
