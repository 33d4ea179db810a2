#!/usr/bin/env python3
"""Fails unless every given assembly carries ReadyToRun code (a READYTORUN header behind its CLI header's
managed-native-header entry): the start-up of the Release build depends on it."""
import struct
import sys


def is_ready_to_run(path):
    data = open(path, "rb").read()
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    if data[pe:pe + 4] != b"PE\0\0":
        return False
    sections, optional_size = struct.unpack_from("<H12xH", data, pe + 6)
    optional = pe + 24
    magic = struct.unpack_from("<H", data, optional)[0]
    directories = optional + (112 if magic == 0x20B else 96)
    table = optional + optional_size

    def offset(rva):
        for i in range(sections):
            size, address, _, raw = struct.unpack_from("<IIII", data, table + 40 * i + 8)
            if address <= rva < address + size:
                return rva - address + raw
        return None

    cli_rva = struct.unpack_from("<I", data, directories + 14 * 8)[0]
    cli = offset(cli_rva) if cli_rva else None
    if cli is None:
        return False
    native_rva = struct.unpack_from("<I", data, cli + 64)[0]
    native = offset(native_rva) if native_rva else None
    return native is not None and data[native:native + 4] == b"RTR\0"


missing = [p for p in sys.argv[1:] if not is_ready_to_run(p)]
for p in missing:
    print(f"FAIL: {p} has no ReadyToRun code", file=sys.stderr)
sys.exit(1 if missing or not sys.argv[1:] else 0)
