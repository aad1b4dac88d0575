// Tests share the log's unscoped lines, the console, the managers' single instances and the pay center's
// settings, so by default they run one at a time, in one collection. A class named into another collection
// (see TestCollections) runs beside it.
[assembly: Xunit.CollectionBehavior(Xunit.CollectionBehavior.CollectionPerAssembly)]
